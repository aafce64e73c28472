/*
 * Turns PNG bytes into an RGBA texture in one pass, without keeping state between calls. Decode
 * wraps DecodePng so that malformed data ends as null and not as an exception. DecodePng walks the
 * chunks, collects the compressed IDAT bodies, inflates them, undoes each row's filter with the
 * help of Paeth, and widens the samples to four bytes a pixel. The header's limits are checked
 * before the pixel buffers are allocated, so their size is bounded.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Penvale.Engine;

namespace Ads;

/// <summary>
/// Decodes a downloaded picture of the cross-promotion list into a texture: PNG with 8-bit grey, grey with
/// alpha, RGB or RGBA, not interlaced, at most <see cref="MaxSide"/> pixels a side. Anything else is refused
/// (null), so an odd or oversized file from the network never costs more than its capped download.
/// </summary>
public static class PromoImage
{
    public const int MaxBytes = 2 * 1024 * 1024;
    public const int MaxSide = 1024;

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static Texture? Decode(byte[] data)
    {
        // Parsing leans on this catch: a header chunk that is too short fails on an index or
        // slice, and a corrupt zlib stream throws InvalidDataException.
        try { return DecodePng(data); }
        catch (Exception ex) when (ex is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private static Texture? DecodePng(byte[] data)
    {
        // 33 bytes are the signature (8) plus a whole IHDR chunk: length 4, type 4, body 13, CRC
        // 4.
        if (data.Length > MaxBytes || data.Length < 33 || !data.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // The 12 covers a chunk's length, type and CRC fields; the CRC is stepped over, not
            // compared.
            if (len < 0 || pos + 12 + len > data.Length) return null;
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], color = body[9], interlace = body[12];
                // Colour type to samples per pixel; palette images (type 3) fall to 0 and are
                // refused.
                channels = color switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0 || width is < 1 or > MaxSide || height is < 1 or > MaxSide) return null;
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        if (channels == 0) return null;
        int stride = width * channels;
        // Each row carries one filter byte before its samples: 10 RGB pixels take 31 bytes.
        var raw = new byte[(stride + 1) * height];
        // The chunk loop left the position at the end; without the rewind nothing would be
        // inflated.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return less than asked, hence the loop; 0 before the buffer is full
                // means truncated pixel data.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) return null;
                read += n;
            }
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left are taken from already restored bytes, so rows must
                // run top-down and bytes left to right; neighbours outside the image count as 0.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int v = raw[y * (stride + 1) + 1 + x];
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter"),
                };
                // The sum wraps modulo 256: 200 + 100 = 300 is stored as 44.
                pixels[y * stride + x] = (byte)v;
            }
        }
        // Rows top-down in the file; the texture's first row is its top as well.
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            int s = i * channels, d = i * 4;
            switch (channels)
            {
                case 1: rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s]; rgba[d + 3] = 255; break;
                case 2: rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s]; rgba[d + 3] = pixels[s + 1]; break;
                case 3: rgba[d] = pixels[s]; rgba[d + 1] = pixels[s + 1]; rgba[d + 2] = pixels[s + 2]; rgba[d + 3] = 255; break;
                default: Array.Copy(pixels, s, rgba, d, 4); break;
            }
        }
        return new Texture(width, height, rgba) { Name = "PromoImage" };
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties prefer a, then b. For a=10, b=20, c=10, p is 20 and the distances are 10, 0, 10, so
        // b is returned.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
