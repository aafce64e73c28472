namespace Penvale.Engine.UI;

/// <summary>
/// Every code point the game has shown or announced. Texts add theirs when set, so a backend that
/// rasterises glyphs ahead of time (a font atlas) can include them all before the first draw, and
/// the game can announce its texts at start (<see cref="Add"/> with its tables) to build once.
/// </summary>
public static class Glyphs
{
    private static readonly HashSet<int> codepoints = new();

    /// <summary>Bumped whenever a code point is added.</summary>
    public static int Version { get; private set; }

    public static int Count => codepoints.Count;

    public static void Add(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp < 32 || cp == 0xFEFF) continue;
            if (codepoints.Add(cp)) Version++;
        }
    }

    public static bool Contains(int codepoint) => codepoints.Contains(codepoint);

    /// <summary>The known code points, sorted.</summary>
    public static int[] Snapshot()
    {
        var a = codepoints.ToArray();
        Array.Sort(a);
        return a;
    }
}
