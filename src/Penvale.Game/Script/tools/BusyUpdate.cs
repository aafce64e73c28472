using Penvale.Engine;

namespace Ui;

/// <summary>
/// The per-frame work of a component that has work only now and then (a tool while it is in use): the engine calls
/// only what is not paused, so the work sits on this companion, paused while there is none. Made right after its
/// component, it runs where that component's own update did, and never while that one is switched off.
/// </summary>
public sealed class BusyUpdate : Component
{
    private Component? of;
    private Action? work;

    // Paused rather than switched off: switching a component on or off is a layout change for the whole UI, and
    // a pause is not, so the work may come and go every frame at no cost to anything else.
    public static BusyUpdate For(Component of, Action work) =>
        of.Owner.AddComponent<BusyUpdate, (Component Of, Action Work)>((of, work), static (b, s) =>
        {
            b.of = s.Of;
            b.work = s.Work;
            b.PauseUpdates();
        });

    /// <summary>Whether the work runs every frame.</summary>
    public bool Busy
    {
        get => !UpdatesPaused;
        set
        {
            if (value) ResumeUpdates();
            else PauseUpdates();
        }
    }

    protected override void OnUpdate()
    {
        if (of is { IsActiveAndEnabled: true }) work?.Invoke();
    }
}
