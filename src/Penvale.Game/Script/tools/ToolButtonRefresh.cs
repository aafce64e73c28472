using Penvale.Engine;

namespace Tools;

/// <summary>
/// Brings the enabled tool buttons up to date once a frame, after the late updates and before drawing: the shelf's
/// state is read once for all of them, and a button is touched only when that state or its own (price, stock)
/// changed since it last showed it (or the language changed). A change made anywhere in a frame shows in that
/// frame's picture.
/// </summary>
public sealed class ToolButtonRefresh : IFrameSystem
{
    /// <summary>A button that shows the shelf's state.</summary>
    public interface IButton
    {
        /// <summary>Whether anything of the button's own changed since it last showed the shelf.</summary>
        bool OwnStateChanged { get; }

        void Show(in ToolShelfState state);
    }

    private readonly List<IButton> buttons = new();
    private IButton[] snapshot = [];
    private bool listChanged;
    private ToolShelfState last;
    private bool stale = true;
    private readonly ToolShelfState.UnlockCache unlocks = new();

    private static ToolButtonRefresh Of(Engine engine) => engine.GetOrAddSystem(static e =>
    {
        var made = new ToolButtonRefresh();
        // A new language writes the buttons' words ("free") anew.
        e.Localization.LocaleChanged += _ => made.stale = true;
        return made;
    });

    public static void Add(IButton button)
    {
        var r = Of(Engine.Current);
        if (r.buttons.Contains(button)) return;
        r.buttons.Add(button);
        r.listChanged = true;
    }

    public static void Remove(IButton button)
    {
        if (!Engine.HasCurrent || Engine.Current.GetSystem<ToolButtonRefresh>() is not { } r) return;
        if (r.buttons.Remove(button)) r.listChanged = true;
    }

    /// <summary>
    /// Shows the state again on every button at the end of this frame, changed or not: something else wrote the
    /// buttons' looks (the tool bar's gate), and the buttons' own word is the last.
    /// </summary>
    public static void Invalidate()
    {
        if (Engine.HasCurrent && Engine.Current.GetSystem<ToolButtonRefresh>() is { } r) r.stale = true;
    }

    void IFrameSystem.LateFrame()
    {
        if (buttons.Count == 0) return;
        if (listChanged) { snapshot = buttons.ToArray(); listChanged = false; }
        var now = ToolShelfState.Read(unlocks);
        bool changed = stale || now != last;
        last = now;
        stale = false;
        // A button may switch itself off while it shows (a kind of level it is not shown in) and leave the list.
        foreach (var b in snapshot)
            if (changed || b.OwnStateChanged) b.Show(now);
    }
}
