namespace Penvale.Engine;

/// <summary>
/// One engine's service slots and the small states behind static hand-overs. They live on the engine, not
/// in statics, so a new engine starts with every slot empty and every hand-over at its default.
/// </summary>
public sealed class ServiceSlots
{
    // Type to index is the same for every engine; only the contents belong to one.
    private static readonly Dictionary<Type, int> indexOf = new();

    private object?[] items = new object?[32];

    private static int IndexOf(Type t)
    {
        lock (indexOf)
        {
            if (!indexOf.TryGetValue(t, out int i)) indexOf[t] = i = indexOf.Count;
            return i;
        }
    }

    private static class Index<T>
    {
        public static readonly int Value = IndexOf(typeof(T));
    }

    private ref object? Item<T>()
    {
        int i = Index<T>.Value;
        if (i >= items.Length) Array.Resize(ref items, Math.Max(i + 1, items.Length * 2));
        return ref items[i];
    }

    /// <summary>The component in the slot of <typeparamref name="T"/>, live or not.</summary>
    internal T? Slot<T>() where T : Component
    {
        int i = Index<T>.Value;
        return i < items.Length ? (T?)items[i] : null;
    }

    internal void SetSlot<T>(T? value) where T : Component => Item<T>() = value;

    /// <summary>
    /// The state of a static hand-over for this engine, made on first use; a new engine makes a fresh one.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        ref object? item = ref Item<T>();
        return (T)(item ??= new T());
    }

    /// <summary>Whether nothing has filled a slot or made a state in this engine (live or not).</summary>
    public bool IsEmpty => Array.TrueForAll(items, i => i is null);
}
