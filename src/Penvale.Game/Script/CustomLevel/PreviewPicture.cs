/*
 * Turns PNG bytes into an RGBA texture in three passes. Decode walks the chunks to collect the
 * header values and the compressed data, inflates that data into filtered rows, then undoes each
 * row's filter and widens the pixels to four bytes. Rows must be handled from top to bottom, as a
 * filter may refer to the restored row above.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Penvale.Engine;

namespace CustomLevel;

/// <summary>
/// Reads a level's preview picture (an 8-bit RGB or RGBA PNG, as the game writes them) into a texture.
/// Anything else, or a picture larger than the document allows, gives null, and the list shows grey.
/// </summary>
public static class PreviewPicture
{
    public static Texture? Decode(byte[] png)
    {
        try
        {
            // 33 bytes are the 8-byte signature plus a complete IHDR chunk: 4 length, 4 type, 13
            // body and 4 checksum.
            if (png.Length < 33 || BinaryPrimitives.ReadUInt64BigEndian(png) != 0x89504E470D0A1A0AUL) return null;
            int pos = 8, width = 0, height = 0, channels = 0;
            using var idat = new MemoryStream();
            while (pos + 8 <= png.Length)
            {
                int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
                string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
                // A chunk takes 12 bytes besides its body, and the checksum is skipped without
                // being compared.
                if (len < 0 || pos + 12 + len > png.Length) return null;
                var body = png.AsSpan(pos + 8, len);
                if (type == "IHDR")
                {
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // Only 8 bits per channel and no interlacing pass, because the row loop below
                    // relies on both.
                    if (body[8] != 8 || body[12] != 0) return null;
                    // Colour type 6 is RGBA and 2 is RGB; others give 0 channels, which the size
                    // check below rejects.
                    channels = body[9] switch { 6 => 4, 2 => 3, _ => 0 };
                }
                else if (type == "IDAT") idat.Write(body);
                else if (type == "IEND") break;
                pos += 12 + len;
            }
            // Runs before the buffers are allocated, so the header cannot ask for a huge one;
            // zeros left by a missing IHDR are refused as well.
            if (channels == 0 || width < 1 || height < 1 || width > CustomLevelLimits.PreviewWidth * 2 || height > CustomLevelLimits.PreviewHeight * 2) return null;
            // Writing left the position at the end. The IDAT bodies were joined because together
            // they form one zlib stream.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int stride = width * channels;
            // Each row starts with one filter byte: a 2 by 2 RGB picture has a stride of 6 and
            // needs (6 + 1) * 2 = 14 bytes.
            var raw = new byte[(stride + 1) * height];
            int read = 0;
            // Read may return fewer bytes than asked for, hence the loop; data that ends early
            // gives null.
            while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n <= 0) return null; read += n; }
            var rgba = new byte[width * height * 4];
            // Starts as zeros, which is what the filters expect above the first row.
            var prev = new byte[stride];
            var cur = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                int filter = raw[y * (stride + 1)];
                Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
                for (int x = 0; x < stride; x++)
                {
                    // a is the same channel one pixel to the left, already restored, b the one
                    // above and c the one above left; outside the picture they are 0.
                    int a = x >= channels ? cur[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                    // The cast wraps modulo 256 as PNG requires: 200 + 100 gives 44.
                    cur[x] = (byte)(cur[x] + filter switch
                    {
                        1 => a, 2 => b, 3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    });
                }
                for (int x = 0; x < width; x++)
                {
                    int o = (y * width + x) * 4;
                    rgba[o] = cur[x * channels];
                    rgba[o + 1] = cur[x * channels + 1];
                    rgba[o + 2] = cur[x * channels + 2];
                    rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
                }
                (prev, cur) = (cur, prev);
            }
            return new Texture(width, height, rgba) { Name = "LevelPreview" };
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException)
        {
            Log.Warning("[LevelItem] 从thumbnailData加载缩略图失败: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 10 the estimate is 20, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
