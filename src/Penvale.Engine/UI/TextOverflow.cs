namespace Penvale.Engine.UI;

public enum TextOverflow
{
    /// <summary>Lines below the box are drawn anyway.</summary>
    Overflow,
    /// <summary>Lines that do not fit the box's height are dropped.</summary>
    Truncate,
    /// <summary>Like truncate, and the last shown line ends with "…" when text was dropped.</summary>
    Ellipsis,
}
