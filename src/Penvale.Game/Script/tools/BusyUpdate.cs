using Penvale.Engine;

namespace Ui;

/// <summary>
/// The per-frame work of a component that has work only now and then (a tool while it is in use): the engine calls
/// only what is switched on, so the work sits on this companion, switched off while there is none. Made right
/// after its component, it runs where that component's own update did, and never while that one is switched off.
/// </summary>
public sealed class BusyUpdate : Component
{
    private Component? of;
    private Action? work;

    public static BusyUpdate For(Component of, Action work) =>
        of.Owner.AddComponent<BusyUpdate, (Component Of, Action Work)>((of, work), static (b, s) =>
        {
            b.of = s.Of;
            b.work = s.Work;
            b.Enabled = false;
        });

    /// <summary>Whether the work runs every frame.</summary>
    public bool Busy
    {
        get => Enabled;
        set => Enabled = value;
    }

    protected override void OnUpdate()
    {
        if (of is { IsActiveAndEnabled: true }) work?.Invoke();
    }
}
