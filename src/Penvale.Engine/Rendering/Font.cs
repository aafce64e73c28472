namespace Penvale.Engine;

/// <summary>A font by file (TTF/OTF) under the resources; a backend loads glyphs as text needs them.</summary>
public sealed class Font
{
    public Font(string path) => Path = path;
    public string Path { get; }
    public object? BackendHandle { get; set; }
}
