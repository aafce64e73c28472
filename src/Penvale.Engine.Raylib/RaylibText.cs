using System.Numerics;
using Penvale.Engine.UI;
using Raylib_cs;

namespace Penvale.Engine.RaylibBackend;

/// <summary>
/// Text for the raylib renderer with a CJK font (WenQuanYi Micro Hei shipped in Fonts/ beside the
/// program). raylib rasterises a font into an atlas of the code points it is given, so:
/// - the atlas holds every code point the game has shown or announced (<see cref="Glyphs"/>), plus
///   printable ASCII and common CJK punctuation; a text with code points not yet in it adds them and
///   the atlas is rebuilt before it is drawn, so no text ever shows "?" for a glyph the font has;
/// - one atlas per pixel size bucket (exact sizes up to 48 px, then steps of 4 and 8), so text is
///   rasterised at (or just above) the size it is drawn at and stays crisp; the least recently used
///   atlases are unloaded beyond <see cref="MaxAtlases"/>.
/// A font that fails to load (missing file, or raylib falling back to its built-in font) is logged
/// once and the built-in font is used.
/// </summary>
public static class RaylibText
{
    public const string DefaultFontFile = "Fonts/wqy-microhei.ttf";
    public const int MaxAtlases = 16;

    private sealed class Atlas
    {
        public Raylib_cs.Font Font;
        public int GlyphVersion;
        public long LastUsed;
    }

    private static readonly Dictionary<string, byte[]?> files = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string file, int px), Atlas> atlases = new();
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private static long useCounter;
    private static bool seeded;

    /// <summary>How many atlases were built since start (for tests and diagnostics).</summary>
    public static int AtlasBuilds { get; private set; }
    /// <summary>Whether the last text drawn or measured used a loaded TTF (false: raylib's built-in font).</summary>
    public static bool LastUsedLoadedFont { get; private set; }
    /// <summary>The font file used for the last text.</summary>
    public static string? LastFontFile { get; private set; }

    public static void Draw(Penvale.Engine.Font? font, string text, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var f = Get(font, text, size);
        Raylib.DrawTextEx(f, text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, 0f, color);
    }

    public static Vector2 Measure(Penvale.Engine.Font? font, string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, size);
        var f = Get(font, text, size);
        return Raylib.MeasureTextEx(f, text, size, 0f);
    }

    /// <summary>Whether the atlas used for this font and size holds a real glyph for the code point (not the "?" stand-in).</summary>
    public static bool HasGlyph(Penvale.Engine.Font? font, int codepoint, float size)
    {
        var f = Get(font, char.ConvertFromUtf32(codepoint), size);
        return LastUsedLoadedFont && Raylib.GetGlyphInfo(f, codepoint).Value == codepoint;
    }

    /// <summary>Adds texts' code points ahead of drawing (e.g. all localized strings at start).</summary>
    public static void Preload(IEnumerable<string> texts)
    {
        foreach (var t in texts) Glyphs.Add(t);
    }

    /// <summary>Unloads every atlas (call before closing the window).</summary>
    public static void UnloadAll()
    {
        foreach (var a in atlases.Values) Raylib.UnloadFont(a.Font);
        atlases.Clear();
    }

    /// <summary>The atlas size used for text drawn at a pixel size.</summary>
    public static int Bucket(float size)
    {
        int px = (int)MathF.Ceiling(size - 0.01f);
        if (px < 8) return 8;
        if (px <= 48) return px;
        if (px <= 96) return (px + 3) / 4 * 4;
        if (px <= 160) return (px + 7) / 8 * 8;
        return 160;
    }

    private static void Seed()
    {
        if (seeded) return;
        seeded = true;
        var sb = new System.Text.StringBuilder();
        for (int c = 32; c < 127; c++) sb.Append((char)c);
        sb.Append("，。！？、；：“”‘’（）《》【】…—～·￥");
        Glyphs.Add(sb.ToString());
    }

    private static Raylib_cs.Font Get(Penvale.Engine.Font? font, string text, float size)
    {
        Seed();
        Glyphs.Add(text);
        string file = ResolveFile(font);
        var bytes = LoadBytes(file);
        if (bytes is null)
        {
            LastUsedLoadedFont = false;
            LastFontFile = null;
            return Raylib.GetFontDefault();
        }
        int px = Bucket(size);
        var key = (file, px);
        if (!atlases.TryGetValue(key, out var atlas) || atlas.GlyphVersion != Glyphs.Version)
        {
            var built = Build(file, bytes, px);
            if (built is null)
            {
                LastUsedLoadedFont = false;
                LastFontFile = null;
                return atlas?.Font ?? Raylib.GetFontDefault();
            }
            if (atlas is not null) Raylib.UnloadFont(atlas.Font);
            // Marked as used before eviction, so the atlas just built is never the one evicted.
            atlas = new Atlas { Font = built.Value, GlyphVersion = Glyphs.Version, LastUsed = ++useCounter };
            atlases[key] = atlas;
            Evict();
        }
        atlas.LastUsed = ++useCounter;
        LastUsedLoadedFont = true;
        LastFontFile = file;
        return atlas.Font;
    }

    private static Raylib_cs.Font? Build(string file, byte[] bytes, int px)
    {
        var cps = Glyphs.Snapshot();
        var f = Raylib.LoadFontFromMemory(".ttf", bytes, px, cps, cps.Length);
        if (f.GlyphCount == 0 || f.Texture.Id == 0 || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            if (reported.Add(file + "#load")) Log.Error($"Font '{file}' could not be loaded; text falls back to the built-in font.");
            return null;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        AtlasBuilds++;
        return f;
    }

    private static void Evict()
    {
        while (atlases.Count > MaxAtlases)
        {
            var oldest = atlases.MinBy(kv => kv.Value.LastUsed);
            Raylib.UnloadFont(oldest.Value.Font);
            atlases.Remove(oldest.Key);
        }
    }

    private static string ResolveFile(Penvale.Engine.Font? font)
    {
        if (font is not null && !string.IsNullOrEmpty(font.Path))
        {
            foreach (var candidate in Candidates(font.Path))
                if (File.Exists(candidate)) return candidate;
            if (reported.Add(font.Path + "#missing")) Log.Warning($"Font '{font.Path}' not found; using the default CJK font.");
        }
        return Path.Combine(AppContext.BaseDirectory, DefaultFontFile);
    }

    private static IEnumerable<string> Candidates(string path)
    {
        if (Path.IsPathRooted(path)) { yield return path; yield break; }
        yield return Path.Combine(AppContext.BaseDirectory, path);
        if (Engine.HasCurrent) yield return Path.Combine(Engine.Current.Resources.Root, path);
        yield return Path.Combine(AppContext.BaseDirectory, "Fonts", path);
    }

    private static byte[]? LoadBytes(string file)
    {
        if (files.TryGetValue(file, out var b)) return b;
        try
        {
            b = File.ReadAllBytes(file);
            if (b.Length >= 4 && b[0] == 't' && b[1] == 't' && b[2] == 'c' && b[3] == 'f')
            {
                Log.Error($"Font '{file}' is a font collection; raylib needs a single face (.ttf/.otf).");
                b = null;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"Font '{file}' could not be read: {ex.Message}; text falls back to the built-in font.");
            b = null;
        }
        files[file] = b;
        return b;
    }
}
