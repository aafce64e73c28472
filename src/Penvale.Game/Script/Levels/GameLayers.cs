using Penvale.Engine;
using PlayWorld;

namespace Levels;

/// <summary>
/// The physics layers of the play world, the one table of their names: level files, templates, tools and
/// queries name a layer only through these. They are registered in this order, so their indices never move.
/// </summary>
public static class GameLayers
{
    /// <summary>The engine's own first layer, where anything not given a layer lives.</summary>
    public const string Default = "Default";
    public const string Ground = "Ground";
    public const string CarBody = "CarBody";
    public const string Wheel = "Wheel";
    public const string StaticBlock = "StaticBlock";
    /// <summary>Strokes: drawn, authored and the automatic pen's.</summary>
    public const string Penvale = "Penvale";
    public const string Portal = "Portal";
    public const string Crate = "Crate";
    /// <summary>Level elements that are triggers (goals, springs, buttons, pads).</summary>
    public const string Element = "Element";
    public const string Bomb = "Bomb";
    /// <summary>Crate debris: lands on the ground and on strokes, never pushes a car.</summary>
    public const string Debris = "Debris";

    public static readonly IReadOnlyList<string> All = new[] { Ground, CarBody, Wheel, StaticBlock, Penvale, Portal, Crate, Element, Bomb, Debris };

    public static void Define()
    {
        foreach (var n in All) Layers.ByName(n);
        foreach (var n in new[] { CarBody, Wheel, Debris, Portal, Element, Bomb }) Layers.SetCollision(Debris, n, false);
    }

    /// <summary>What the car's ground probe counts as ground: strokes, blocks, plain ground and default objects.</summary>
    public static int GroundMask => Layers.Mask(Default, Ground, StaticBlock, Penvale);

    /// <summary>Things that move in a level: cars, free blocks and balls.</summary>
    public static int MovingMask => Layers.Mask(Default, CarBody, Wheel, StaticBlock, Crate);
}
