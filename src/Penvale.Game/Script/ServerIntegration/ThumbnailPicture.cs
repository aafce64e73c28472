/*
 * Decodes a small PNG held as Base64 text. Decode checks the text's length and the size
 * PreviewSize reports, then passes the bytes to DecodePng, which walks the chunks, inflates the
 * joined image data, undoes the row filters and widens the pixels to RGBA. Bad input ends as null,
 * either returned directly or through the exceptions that Decode catches and logs.
 */
using System.IO.Compression;
using CustomLevel;
using Penvale.Engine;

namespace ServerIntegration;

/// <summary>
/// Turns a level's thumbnail text into a picture. Only Base64 PNG data is taken (never an address to fetch),
/// the text and the picture are capped before anything is decoded, and only the plain forms the game itself
/// writes (8-bit RGB or RGBA, not interlaced) are read; anything else gives null and the grey default.
/// </summary>
public static class ThumbnailPicture
{
    public static Texture? Decode(string? base64)
    {
        if (string.IsNullOrEmpty(base64) || base64.Length > CustomLevelLimits.MaxThumbnailChars) return null;
        if (CustomLevelValidator.PreviewSize(base64) is not { } size
            || size.width < 1 || size.height < 1 || size.width > CustomLevelLimits.PreviewWidth || size.height > CustomLevelLimits.PreviewHeight)
            return null;
        // DecodePng indexes chunk data without length checks of its own: an IHDR of 5 bytes throws
        // IndexOutOfRangeException at data[5], and the filter below turns that into null.
        try { return DecodePng(Convert.FromBase64String(base64)); }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or IOException or IndexOutOfRangeException or ArgumentException)
        {
            Log.Warning("[ServerLevelItem] Base64解码缩略图失败: " + ex.Message);
            return null;
        }
    }

    /// <summary>The grey 1x1 picture of a level without a usable thumbnail.</summary>
    public static Texture Default()
    {
        var t = new Texture(1, 1);
        t.SetPixel(0, 0, new Color(0.5f, 0.5f, 0.5f, 1f));
        return t;
    }

    private static Texture? DecodePng(byte[] png)
    {
        // Reading starts after the 8-byte PNG signature. Width and height stay 0 when no IHDR
        // turns up, which the size check after the loop refuses.
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= png.Length)
        {
            int len = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            // The 12 covers length, type and checksum, 4 bytes each; a length with its top bit set
            // reads as negative.
            if (len < 0 || pos + 12 + len > png.Length) return null;
            var data = png.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = (data[0] << 24) | (data[1] << 16) | (data[2] << 8) | data[3];
                height = (data[4] << 24) | (data[5] << 16) | (data[6] << 8) | data[7];
                if (data[8] != 8 || data[12] != 0) return null;
                // Colour type 6 is RGBA and 2 is RGB; palette and grey types give 0 and are
                // refused.
                channels = data[9] switch { 6 => 4, 2 => 3, _ => 0 };
                if (channels == 0) return null;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        if (width < 1 || height < 1 || width > CustomLevelLimits.PreviewWidth || height > CustomLevelLimits.PreviewHeight) return null;
        int stride = width * channels;
        // Each row is preceded by its filter byte, so a 2 x 2 RGB picture has stride 6 and needs
        // 14 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // One Read may return only part of the data, so it repeats until raw is full; a stream
            // that ends early gives null.
            int read = 0, n;
            while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
            if (read < raw.Length) return null;
        }
        var rgba = new byte[width * height * 4];
        // Starts as zeros, which the filters expect above the top row, then swaps with line after
        // each row.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left, with 0 outside the picture. Left comes from bytes
                // already restored in line, so the loop must run in ascending order.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps at 256, as PNG filtering requires: 200 + 100 is stored as 44.
                line[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown PNG filter"),
                });
            }
            // Rows are stored top first; textures are read the same way by the renderer.
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new Texture(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 12
        // the estimate is 18, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
