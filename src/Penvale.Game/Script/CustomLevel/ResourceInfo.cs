namespace CustomLevel;

/// <summary>A named resource with its hash, address and folder (kept for the document's neighbours; nothing fills it yet).</summary>
public sealed record ResourceInfo
{
    public string Name { get; set; } = "";
    public string Hash { get; set; } = "";
    public string URL { get; set; } = "";
    public string SubDirectory { get; set; } = "";
}
