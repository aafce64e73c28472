namespace Penvale.Engine;

/// <summary>
/// Physics layers by name (0..30) and the layer collision matrix. Names are registered once at start;
/// unknown names are added on first use. Every pair collides unless switched off.
/// </summary>
public static class Layers
{
    public const int Count = 31;
    private static readonly string?[] names = new string?[Count];
    private static readonly bool[,] ignore = new bool[Count, Count];

    /// <summary>Bumped when the matrix changes, so the physics world can re-apply it to fixtures.</summary>
    public static int MatrixVersion { get; private set; }

    static Layers() => Reset();

    /// <summary>Restores the built-in layers and an all-colliding matrix.</summary>
    public static void Reset()
    {
        Array.Clear(names);
        Array.Clear(ignore);
        string[] builtIn = { "Default", "TransparentFX", "IgnoreRaycast", "Water", "UI" };
        for (int i = 0; i < builtIn.Length; i++) names[i] = builtIn[i];
        MatrixVersion++;
    }

    public static string NameOf(int layer) => layer >= 0 && layer < Count ? names[layer] ?? "" : "";

    /// <summary>The layer's index; a name not seen before gets the next free index.</summary>
    public static int ByName(string name)
    {
        for (int i = 0; i < Count; i++) if (names[i] == name) return i;
        for (int i = 0; i < Count; i++) if (names[i] is null) { names[i] = name; return i; }
        throw new InvalidOperationException("No free physics layer for " + name);
    }

    /// <summary>The index, or -1 when no layer has that name.</summary>
    public static int Find(string name)
    {
        for (int i = 0; i < Count; i++) if (names[i] == name) return i;
        return -1;
    }

    public static void Define(int index, string name) { names[index] = name; }

    /// <summary>A mask of the named layers (unknown names are registered).</summary>
    public static int Mask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) m |= 1 << ByName(n);
        return m;
    }

    public const int All = 0x7FFFFFFF;

    public static void SetCollision(int a, int b, bool collide)
    {
        ignore[a, b] = ignore[b, a] = !collide;
        MatrixVersion++;
    }

    public static void SetCollision(string a, string b, bool collide) => SetCollision(ByName(a), ByName(b), collide);

    public static bool Collide(int a, int b) => !ignore[a, b];

    /// <summary>The mask of layers that collide with the given one.</summary>
    public static int CollisionMask(int layer)
    {
        int m = 0;
        for (int i = 0; i < Count; i++) if (!ignore[layer, i]) m |= 1 << i;
        return m;
    }
}
