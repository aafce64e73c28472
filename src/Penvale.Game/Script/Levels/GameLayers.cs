using Penvale.Engine;

/// <summary>Physics layers of the play world and which of them collide.</summary>
public static class GameLayers
{
    public const string Ground = "Ground";
    public const string CarBody = "CarBody";
    public const string Wheel = "Wheel";
    public const string StaticBlock = "StaticBlock";
    public const string Penvale = "Penvale";
    public const string Portal = "Portal";

    public static void Define()
    {
        foreach (var n in new[] { Ground, CarBody, Wheel, StaticBlock, Penvale, Portal }) Layers.ByName(n);
    }

    /// <summary>What the car's ground probe counts as ground: strokes, blocks, plain ground and default objects.</summary>
    public static int GroundMask => Layers.Mask("Default", Ground, StaticBlock, Penvale);
}
