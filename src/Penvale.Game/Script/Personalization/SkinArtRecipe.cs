namespace Personalization;

/// <summary>
/// How a skin's pictures are drawn: a shape (or pattern) name and its colours as "#rrggbb" or "#rrggbbaa", and
/// for a line skin its stroke width in world units. The pictures themselves are made in code (<see cref="SkinArt"/>).
/// </summary>
public sealed class SkinArtRecipe
{
    public string shape { get; set; } = "";
    public string? paint { get; set; }
    public string? ink { get; set; }
    public string? accent { get; set; }
    public float width { get; set; }
}
