namespace Levels;

/// <summary>Which part of the game an element template belongs to (and which registration brings it).</summary>
public enum ElementGroup
{
    /// <summary>The play world's core: car, blocks, lines and the level canvas with its widgets.</summary>
    Core,
    /// <summary>The level elements: goals, triggers, portal, springs, buttons, gates, bombs and crates.</summary>
    Element,
    /// <summary>What the in-level tools place.</summary>
    Tool,
}
