using System.Numerics;
using Penvale.Engine.UI;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Penvale.Engine.RaylibBackend;

/// <summary>
/// Text for the raylib renderer with a CJK font (WenQuanYi Micro Hei shipped in Fonts/ beside the
/// program). raylib rasterises a font into an atlas of the code points it is given, so:
/// - one atlas per pixel size bucket (exact sizes up to 48 px, then steps of 4 and 8), built the first
///   time text of that size is drawn, so text is rasterised at (or just above) the size it is drawn at
///   and stays crisp; the least recently used atlases are unloaded beyond <see cref="MaxAtlases"/>;
/// - an atlas holds the code points of the texts drawn or measured at its size, rasterised the first time a
///   text needs them (just the missing ones, into that size's atlas; the other sizes are left alone), so no
///   text ever shows "?" for a glyph the font has and start-up rasterises only what the first screen shows.
///   Each text checks its characters against a bit per code point, so a text drawn again costs no look-up.
/// A font that fails to load (missing file, or raylib falling back to its built-in font) is logged
/// once and the built-in font is used.
/// </summary>
public static class RaylibText
{
    public const string DefaultFontFile = "Fonts/wqy-microhei.ttf";
    public const int MaxAtlases = 32;

    /// <summary>One size's glyphs in one texture, packed in rows, grown in place as glyphs arrive.</summary>
    private sealed unsafe class Atlas : IDisposable
    {
        private const int Pad = 2;
        private readonly int px;
        private int width, height, penX, penY, rowHeight;
        // The glyphs' coverage, one byte a pixel, in native memory: the texture is grey + alpha (as raylib's own
        // font atlases) with the grey always white, so half of it need not be kept, and an atlas that grows
        // leaves nothing behind for the collector.
        private byte* coverage;
        private GlyphInfo* glyphs;
        private Rectangle* recs;
        private int count, capacity;
        private readonly HashSet<int> has = new();
        private readonly ulong[] bmp = new ulong[1024]; // one bit per code point below U+10000
        private Texture2D texture;
        public long LastUsed;

        public Atlas(int px)
        {
            this.px = px;
            // Starts small (most sizes only ever hold ASCII and a screen's few characters) and doubles as it fills:
            // the first glyphs size it before its first upload, so a size showing a few lines of glyphs holds
            // a texture of about that, not a fixed one of twice as many rows.
            width = px <= 24 ? 512 : 1024;
            height = 32;
            coverage = (byte*)NativeMemory.AllocZeroed((nuint)(width * height));
        }

        public int Count => count;

        /// <summary>Whether its glyph tables were freed (evicted, or every atlas unloaded).</summary>
        public bool Released => glyphs == null;

        public bool Has(int codepoint) => codepoint < 0x10000 ? (bmp[codepoint >> 6] & (1UL << (codepoint & 63))) != 0 : has.Contains(codepoint);

        /// <summary>Whether every character of the text is here (a surrogate pair is looked up whole).</summary>
        public bool HasAll(string text)
        {
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if (c < 32) continue;
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    if (!has.Contains(char.ConvertToUtf32(c, text[i + 1]))) return false;
                    i++;
                }
                else if ((bmp[c >> 6] & (1UL << (c & 63))) == 0) return false;
            }
            return true;
        }

        public Raylib_cs.Font Font => new()
        {
            BaseSize = px, GlyphCount = count, GlyphPadding = Pad, Texture = texture, Recs = recs, Glyphs = glyphs,
        };

        /// <summary>Rasterises the code points not yet here and uploads the texture; false when the font gave nothing.</summary>
        public bool Add(FontFile file, List<int> wanted)
        {
            var cps = wanted.Where(c => !Has(c)).ToArray();
            if (cps.Length == 0) return texture.Id != 0;
            GlyphInfo* fresh;
            fixed (int* c = cps)
                fresh = Raylib.LoadFontData(file.Data, file.Length, px, c, cps.Length, FontType.Default);
            if (fresh == null) return false;
            bool grown = false;
            int firstRow = penY; // the new glyphs land on this row and below
            Reserve(count + cps.Length);
            // Room for the lot at once, so a screenful of new characters costs one upload, not one per doubling;
            // the room is what the glyphs' own bitmaps take in the rows (an em square each reserved megabytes for
            // a large size's ASCII).
            while (Bottom(fresh, cps.Length) > height) { Grow(); grown = true; }
            for (int i = 0; i < cps.Length; i++)
            {
                var g = fresh[i];
                var img = g.Image;
                int w = img.Width, h = img.Height;
                if (penX + w + 2 * Pad > width) { penX = 0; penY += rowHeight; rowHeight = 0; }
                while (penY + h + 2 * Pad > height) { Grow(); grown = true; }
                if (img.Data != null && img.Format == PixelFormat.UncompressedGrayscale)
                {
                    var src = (byte*)img.Data;
                    for (int y = 0; y < h; y++)
                    {
                        Buffer.MemoryCopy(src + y * w, coverage + (penY + Pad + y) * width + penX + Pad, w, w);
                    }
                }
                recs[count] = new Rectangle(penX + Pad, penY + Pad, w, h);
                glyphs[count] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX };
                count++;
                has.Add(g.Value);
                if (g.Value is >= 0 and < 0x10000) bmp[g.Value >> 6] |= 1UL << (g.Value & 63);
                penX += w + 2 * Pad;
                rowHeight = Math.Max(rowHeight, h + 2 * Pad);
            }
            Raylib.UnloadFontData(fresh, cps.Length);
            Upload(grown, firstRow, Math.Min(height, penY + rowHeight));
            return true;
        }

        /// <summary>Where the rows end once these glyphs are packed after the ones here.</summary>
        private int Bottom(GlyphInfo* fresh, int n)
        {
            int x = penX, y = penY, row = rowHeight;
            for (int i = 0; i < n; i++)
            {
                int w = fresh[i].Image.Width, h = fresh[i].Image.Height;
                if (x + w + 2 * Pad > width) { x = 0; y += row; row = 0; }
                x += w + 2 * Pad;
                row = Math.Max(row, h + 2 * Pad);
            }
            return y + row;
        }

        private void Reserve(int n)
        {
            if (n <= capacity) return;
            int cap = Math.Max(n, Math.Max(256, capacity * 2));
            var g = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)cap, (nuint)sizeof(GlyphInfo));
            var r = (Rectangle*)NativeMemory.AllocZeroed((nuint)cap, (nuint)sizeof(Rectangle));
            if (count > 0)
            {
                Buffer.MemoryCopy(glyphs, g, (long)cap * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
                Buffer.MemoryCopy(recs, r, (long)cap * sizeof(Rectangle), (long)count * sizeof(Rectangle));
            }
            NativeMemory.Free(glyphs); NativeMemory.Free(recs);
            glyphs = g; recs = r; capacity = cap;
        }

        private void Grow()
        {
            var bigger = (byte*)NativeMemory.AllocZeroed((nuint)(width * height * 2));
            Buffer.MemoryCopy(coverage, bigger, width * height * 2, width * height);
            NativeMemory.Free(coverage);
            coverage = bigger;
            height *= 2;
        }

        // A new or grown texture goes up whole; otherwise only the band of rows the new glyphs landed in (a
        // screen adds its characters a text at a time, and each whole upload of a large atlas costs a millisecond).
        private void Upload(bool resized, int fromRow, int toRow)
        {
            bool whole = texture.Id == 0 || resized;
            if (whole) { fromRow = 0; toRow = height; }
            if (toRow <= fromRow) return;
            // The grey + alpha form exists only for the upload.
            int n = width * (toRow - fromRow);
            var p = (byte*)NativeMemory.Alloc((nuint)n, 2);
            try
            {
                var src = coverage + fromRow * width;
                for (int i = 0; i < n; i++) { p[2 * i] = 255; p[2 * i + 1] = src[i]; }
                if (whole)
                {
                    if (texture.Id != 0) RetireTexture(texture);
                    var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                    texture = Raylib.LoadTextureFromImage(img);
                    Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                }
                else Raylib.UpdateTextureRec(texture, new Rectangle(0, fromRow, width, toRow - fromRow), p);
            }
            finally { NativeMemory.Free(p); }
        }

        public void Dispose() => Release(deferTexture: false);

        /// <summary>Frees the glyph tables; the texture goes now or, while a frame may still draw it, later.</summary>
        public void Release(bool deferTexture)
        {
            if (texture.Id != 0)
            {
                if (deferTexture) RetireTexture(texture);
                else Raylib.UnloadTexture(texture);
            }
            texture = default;
            NativeMemory.Free(glyphs); NativeMemory.Free(recs); NativeMemory.Free(coverage);
            glyphs = null; recs = null; coverage = null; count = capacity = 0;
        }
    }

    /// <summary>
    /// A font file mapped read-only: the rasteriser reads only the tables and the outlines of the glyphs it is
    /// asked for, so only those pages are ever resident (a CJK font is megabytes, a screen needs a few hundred glyphs).
    /// </summary>
    private sealed unsafe class FontFile
    {
        private readonly MemoryMappedFile map;
        private readonly MemoryMappedViewAccessor view;
        public readonly byte* Data;
        public readonly int Length;

        public FontFile(string path)
        {
            long size = new FileInfo(path).Length;
            if (size < 4 || size > int.MaxValue) throw new IOException($"unusable size {size} B");
            map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            view = map.CreateViewAccessor(0, size, MemoryMappedFileAccess.Read);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            Data = p + view.PointerOffset;
            Length = (int)size;
        }

        public bool IsCollection => Data[0] == 't' && Data[1] == 't' && Data[2] == 'c' && Data[3] == 'f';

        public void Close()
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
            map.Dispose();
        }
    }

    // Files stay mapped for the life of the process: atlases of any size may need more glyphs at any time.
    private static readonly Dictionary<string, FontFile?> files = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string file, int px), Atlas> atlases = new();
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private static long useCounter;
    // Textures replaced or evicted, with the frame they left in: raylib batches draws until the frame ends, so
    // a texture that this frame's text already used is unloaded only in a later frame.
    private static readonly List<(Texture2D texture, int frame)> retired = new();

    private static int Frame => Engine.HasCurrent ? Engine.Current.Clock.FrameCount : -1;

    private static void RetireTexture(Texture2D t) => retired.Add((t, Frame));

    private static void UnloadRetired()
    {
        int now = Frame;
        for (int i = retired.Count - 1; i >= 0; i--)
        {
            if (now >= 0 && retired[i].frame >= now) continue;
            Raylib.UnloadTexture(retired[i].texture);
            retired.RemoveAt(i);
        }
    }

    /// <summary>How many atlases were started since start (for tests and diagnostics).</summary>
    public static int AtlasBuilds { get; private set; }
    /// <summary>How many glyphs were rasterised since start, over all sizes.</summary>
    public static int GlyphsRasterised { get; private set; }
    /// <summary>Whether the last text drawn or measured used a loaded TTF (false: raylib's built-in font).</summary>
    public static bool LastUsedLoadedFont { get; private set; }
    /// <summary>The font file used for the last text.</summary>
    public static string? LastFontFile { get; private set; }

    public static void Draw(Penvale.Engine.Font? font, string text, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var f = Get(font, text, size);
        Raylib.DrawTextEx(f, text, Snap(position), size, 0f, color);
    }

    public static Vector2 Measure(Penvale.Engine.Font? font, string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, size);
        var f = Get(font, text, size);
        return Raylib.MeasureTextEx(f, text, size, 0f);
    }

    /// <summary>The raylib font that draws this text at this size (its atlas made ready for the text's code points).</summary>
    public static Raylib_cs.Font FontFor(Penvale.Engine.Font? font, string text, float size) => Get(font, text, size);

    /// <summary>
    /// The atlas that draws this text at this size, made ready for its characters, to draw it again with
    /// <see cref="DrawKept"/>; null when the text has nothing to draw or falls back to raylib's own font.
    /// </summary>
    internal static object? KeepAtlas(Penvale.Engine.Font? font, string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return null;
        Get(font, text, size);
        return LastUsedLoadedFont ? lastAtlas : null;
    }

    /// <summary>
    /// Draws text already encoded (UTF-8 ending in a zero) with an atlas from <see cref="KeepAtlas"/>, at a
    /// position already rounded; false, drawing nothing, when the atlas has been let go since.
    /// </summary>
    internal static unsafe bool DrawKept(object atlas, byte* utf8, Vector2 position, float size, Raylib_cs.Color color)
    {
        var a = (Atlas)atlas;
        if (a.Released) return false;
        a.LastUsed = ++useCounter;
        Raylib.DrawTextEx(a.Font, (sbyte*)utf8, position, size, 0f, color);
        return true;
    }

    /// <summary>Where text is drawn: whole pixels, so glyphs are not smeared between two.</summary>
    internal static Vector2 Snap(Vector2 position) => new(MathF.Round(position.X), MathF.Round(position.Y));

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
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
        Array.Clear(bySize);
        lastAtlas = null;
        foreach (var (t, _) in retired) Raylib.UnloadTexture(t);
        retired.Clear();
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

    // The last font asked for and the file it resolved to: texts mostly come in runs of one font.
    private static Penvale.Engine.Font? lastFont;
    private static string? lastFontPath;
    private static string lastFile = "";
    private static readonly Dictionary<string, string> resolved = new(StringComparer.Ordinal);
    private static readonly List<int> wanted = new();
    private static string? bySizeFile;
    private static string? openedFile;
    private static FontFile? opened;
    private static readonly Atlas?[] bySize = new Atlas?[161];
    private static Atlas? lastAtlas;
    // The largest size whose new atlas holds all printable ASCII ahead of use.
    private const int LabelSizes = 48;

    private static string FileFor(Penvale.Engine.Font? font)
    {
        string? path = font?.Path;
        if (ReferenceEquals(font, lastFont) && ReferenceEquals(path, lastFontPath) && lastFile.Length > 0) return lastFile;
        string key = string.IsNullOrEmpty(path) ? "" : path;
        if (!resolved.TryGetValue(key, out var file))
        {
            file = ResolveFile(font);
            // A font named but not found yet is looked for again next time (it may be a resource still to come).
            if (key.Length == 0 || !file.EndsWith(DefaultFontFile, StringComparison.Ordinal)) resolved[key] = file;
        }
        lastFont = font; lastFontPath = path; lastFile = file;
        return file;
    }

    private static Raylib_cs.Font Get(Penvale.Engine.Font? font, string text, float size)
    {
        if (retired.Count > 0) UnloadRetired();
        string file = FileFor(font);
        // The last file's mapping, so a draw hashes no path.
        var bytes = ReferenceEquals(file, openedFile) ? opened : (opened = Open(openedFile = file));
        if (bytes is null)
        {
            LastUsedLoadedFont = false;
            LastFontFile = null;
            return Raylib.GetFontDefault();
        }
        int px = Bucket(size);
        // The atlases of the last file by size, so a draw hashes no path.
        if (!ReferenceEquals(file, bySizeFile)) { bySizeFile = file; Array.Clear(bySize); }
        var atlas = bySize[px];
        if (atlas is null)
        {
            var key = (file, px);
            if (!atlases.TryGetValue(key, out atlas))
            {
                atlas = new Atlas(px);
                atlases[key] = atlas;
                AtlasBuilds++;
                Evict(key);
            }
            bySize[px] = atlas;
        }
        if (atlas.Count == 0 || !atlas.HasAll(text))
        {
            wanted.Clear();
            // A new atlas starts with printable ASCII (numbers and labels change from frame to frame); a display size
            // (titles, big counters) with the digits only: its texts are few, and its ASCII would be megabytes of bitmaps.
            if (atlas.Count == 0)
            {
                if (px <= LabelSizes) for (int c = 32; c < 127; c++) wanted.Add(c);
                else for (int c = '0'; c <= '9'; c++) wanted.Add(c);
            }
            foreach (var r in text.EnumerateRunes())
            {
                int cp = r.Value;
                if (cp < 32 || cp == 0xFEFF || atlas.Has(cp) || wanted.Contains(cp)) continue;
                wanted.Add(cp);
            }
            Glyphs.Add(text);
            int before = atlas.Count;
            if (!atlas.Add(bytes, wanted))
            {
                if (reported.Add(file + "#load")) Log.Error($"Font '{file}' could not be loaded; text falls back to the built-in font.");
                LastUsedLoadedFont = false;
                LastFontFile = null;
                return atlas.Count > 0 ? atlas.Font : Raylib.GetFontDefault();
            }
            GlyphsRasterised += atlas.Count - before;
        }
        atlas.LastUsed = ++useCounter;
        lastAtlas = atlas;
        LastUsedLoadedFont = true;
        LastFontFile = file;
        return atlas.Font;
    }

    private static void Evict((string, int) keep)
    {
        while (atlases.Count > MaxAtlases)
        {
            var oldest = atlases.Where(kv => kv.Key != keep).MinBy(kv => kv.Value.LastUsed);
            oldest.Value.Release(deferTexture: true);
            atlases.Remove(oldest.Key);
            Array.Clear(bySize);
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

    private static FontFile? Open(string file)
    {
        if (files.TryGetValue(file, out var b)) return b;
        try
        {
            b = new FontFile(file);
            if (b.IsCollection)
            {
                Log.Error($"Font '{file}' is a font collection; raylib needs a single face (.ttf/.otf).");
                b.Close();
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
