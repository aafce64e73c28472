namespace Penvale.Engine.UI;

/// <summary>
/// The open windows and panels, the topmost last: what Escape and back close first. One per engine
/// (<see cref="Engine.Modals"/>), so a new engine starts with none. Entries that were destroyed drop out;
/// entries that are hidden stay in their place but are passed over.
/// </summary>
public sealed class ModalStack
{
    /// <summary>Ordinary windows and panels.</summary>
    public const int WindowLayer = 0;
    /// <summary>Messages that must be answered before anything under them (the popup).</summary>
    public const int AlertLayer = 100;

    private readonly List<IModal> entries = new();

    /// <summary>The stack of the engine in use.</summary>
    public static ModalStack Current => Engine.Current.Modals;

    /// <summary>
    /// Puts the window on top of its layer; one already on the stack moves there (a window shown again comes
    /// to the front).
    /// </summary>
    public void Push(IModal modal)
    {
        entries.Remove(modal);
        int layer = modal.ModalLayer;
        int at = entries.Count;
        while (at > 0 && entries[at - 1].ModalLayer > layer) at--;
        entries.Insert(at, modal);
    }

    /// <summary>Takes the window off the stack, wherever it lies; one not on it is ignored.</summary>
    public void Pop(IModal modal) => entries.Remove(modal);

    /// <summary>The topmost window that is alive and open, or null.</summary>
    public IModal? Top
    {
        get
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var m = entries[i];
                if (IsDead(m)) { entries.RemoveAt(i); continue; }
                if (m.IsModalOpen) return m;
            }
            return null;
        }
    }

    /// <summary>The windows that are alive and open, topmost first.</summary>
    public List<IModal> OpenWindows()
    {
        var list = new List<IModal>();
        entries.RemoveAll(IsDead);
        for (int i = entries.Count - 1; i >= 0; i--) if (entries[i].IsModalOpen) list.Add(entries[i]);
        return list;
    }

    /// <summary>Closes the topmost open window. Returns false when none is open.</summary>
    public bool CloseTop()
    {
        var top = Top;
        if (top is null) return false;
        top.CloseModal();
        // A close that did not pop (a window closed only by hiding) still leaves the stack.
        if (IsDead(top) || !top.IsModalOpen) entries.Remove(top);
        return true;
    }

    private static bool IsDead(IModal m) => m is EngineObject { IsAlive: false };
}
