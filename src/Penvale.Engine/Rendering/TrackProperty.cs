namespace Penvale.Engine;

/// <summary>What an animation track drives.</summary>
public enum TrackProperty { PositionX, PositionY, Rotation, ScaleX, ScaleY, Alpha }
