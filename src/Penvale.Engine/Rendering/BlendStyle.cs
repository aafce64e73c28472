namespace Penvale.Engine;

/// <summary>How a colour blends; materials carry a blend style by name.</summary>
public enum BlendStyle { Alpha, Additive, Multiply }
