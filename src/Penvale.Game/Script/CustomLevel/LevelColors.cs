using Penvale.Engine;

namespace CustomLevel;

/// <summary>The car and goal colours of a player-made level by their "colorIndex" (1 red, 2 yellow, 3 blue).</summary>
public static class LevelColors
{
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Blue = new(0f, 0f, 1f, 1f);

    /// <summary>The colour indexes that have a goal colour a car can finish on.</summary>
    public const int First = 1, Last = 3;

    public static Color ByIndex(int index) => index switch { 1 => Red, 2 => Yellow, 3 => Blue, _ => Color.White };

    public static string NameByIndex(int index) => index switch { 1 => "Red", 2 => "Yellow", 3 => "Blue", _ => "White" };

    /// <summary>
    /// A colour index a car can finish with: a goal accepts only red, yellow or blue, so any other (or a text
    /// that is no number) becomes red.
    /// </summary>
    public static int Normalised(string? text) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i) && i >= First && i <= Last ? i : First;

    /// <summary>The integer colour index of a property text, null when it is none.</summary>
    public static int? Parse(string? text) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i) ? i : null;
}
