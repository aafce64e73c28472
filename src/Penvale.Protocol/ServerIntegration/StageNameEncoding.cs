using System.Text;

namespace ServerIntegration;

/// <summary>
/// The "StageName" header's form of a level name: UTF-8 bytes, space as '+', control bytes, bytes above
/// 0x7E and the reserved punctuation as "%xx" with lower-case digits, every other byte as itself. The
/// result is plain ASCII, so a name can never carry a line break into the headers.
/// </summary>
public static class StageNameEncoding
{
    private const string Reserved = "!\"#$%&'+,/:;<=>?@[\\]^`{|}";

    public static string Encode(string name)
    {
        var sb = new StringBuilder(name.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            if (b == 0x20) sb.Append('+');
            else if (b < 0x20 || b > 0x7E || Reserved.Contains((char)b)) sb.Append('%').Append(b.ToString("x2"));
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    /// <summary>The name back from the header; false for text that is not a well-formed encoding of UTF-8.</summary>
    public static bool TryDecode(string header, out string name)
    {
        name = "";
        var bytes = new List<byte>(header.Length);
        for (var i = 0; i < header.Length; i++)
        {
            var c = header[i];
            if (c == '+') bytes.Add(0x20);
            else if (c == '%')
            {
                if (i + 2 >= header.Length || !IsHex(header[i + 1]) || !IsHex(header[i + 2])) return false;
                bytes.Add(Convert.ToByte(header.Substring(i + 1, 2), 16));
                i += 2;
            }
            else if (c > 0x20 && c <= 0x7E) bytes.Add((byte)c);
            else return false;
        }
        try { name = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray()); }
        catch (DecoderFallbackException) { return false; }
        return true;
    }

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';
}
