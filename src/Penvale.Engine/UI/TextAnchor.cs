namespace Penvale.Engine.UI;

/// <summary>Nine reference points of a box, used for text alignment and child alignment of layouts.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
