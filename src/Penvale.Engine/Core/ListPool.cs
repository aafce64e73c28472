namespace Penvale.Engine;

/// <summary>
/// Scratch lists for per-frame passes, so that a frame does not leave garbage behind. Rent, use, return
/// (in a finally); a pass that runs inside another simply rents a second list.
/// </summary>
internal static class ListPool<T>
{
    [ThreadStatic] private static Stack<List<T>>? free;

    public static List<T> Rent()
    {
        var f = free;
        return f is not null && f.Count > 0 ? f.Pop() : new List<T>();
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        // Huge lists are dropped rather than kept alive.
        if (list.Capacity > 4096) return;
        (free ??= new Stack<List<T>>()).Push(list);
    }
}
