using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// How a drawn line looks, apart from its points and material: widths, colours, caps, joins and its place in the
/// drawing order. A line that stands in for another (the eraser's preview, a piece cut from a stroke) takes it
/// over, so that it cannot be told from the line it replaces.
/// </summary>
public static class LineLook
{
    public static void Copy(LineRenderer from, LineRenderer to)
    {
        to.StartWidth = from.StartWidth;
        to.EndWidth = from.EndWidth;
        to.StartColor = from.StartColor;
        to.EndColor = from.EndColor;
        to.RoundCaps = from.RoundCaps;
        to.RoundJoins = from.RoundJoins;
        to.SortingLayer = from.SortingLayer;
        to.SortingOrder = from.SortingOrder;
    }
}
