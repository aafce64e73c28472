namespace CustomLevel;

/// <summary>The element types a level document may hold, and the property keys they carry.</summary>
public static class ElementTypes
{
    public const string StaticBlock = "StaticBlock";
    public const string LightBlock = "LightBlock";
    public const string HeavyBlock = "HeavyBlock";
    public const string AccelerateBlock = "AccelerateBlock";
    public const string ReverseGravityBlock = "ReverseGravityBlock";
    public const string Spring = "Spring";
    public const string Button = "Button";
    public const string Car = "Car";
    public const string FinalLine = "FinalLine";

    public const string ColorIndexKey = "colorIndex";
    public const string CarIndexKey = "carIndex";
    public const string InitialPowerKey = "initialPower";
    public const string FaceLeftKey = "faceLeft";
    public const string StrengthPercentKey = "strengthPercent";
    public const string IsStaticKey = "isStatic";

    /// <summary>Every known type, in the order of the vocabulary.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        StaticBlock, LightBlock, HeavyBlock, AccelerateBlock, ReverseGravityBlock, Spring, Button, Car, FinalLine,
    };

    public static bool IsKnown(string? type) => type is not null && All.Contains(type, StringComparer.Ordinal);

    /// <summary>Types whose strength is a property ("strengthPercent", 10..200).</summary>
    public static bool HasStrength(string? type) => type is AccelerateBlock or Spring;
}
