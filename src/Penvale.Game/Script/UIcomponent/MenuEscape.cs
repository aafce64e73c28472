using Penvale.Engine;
using Penvale.Engine.UI;
using Services;

namespace Menus;

/// <summary>
/// Escape on a screen does what its back or close button does (the desktop's back key): the topmost open
/// window on the modal stack closes (the popup lies above every other window; among the rest the one opened
/// last lies on top); with none open it presses the screen's back button, if there is one and it can be pressed,
/// else it does the screen's own step back (the title asks whether to quit, a level opens its settings).
/// A tap shorter than a frame counts: the input reports it as a press of one frame. The key is looked at once a
/// frame for every screen's handler, where a button's click is handled (after input, before the updates).
/// </summary>
public sealed class MenuEscape : Component
{
    /// <summary>The screen's back button, pressed when no window is open.</summary>
    public Button? back;

    /// <summary>What Escape does with no window open and no back button to press; returns whether it did anything.</summary>
    public Func<bool>? whenNothingOpen;

    protected override void OnEnable() => Keys.Of(Engine.Current).Add(this);
    protected override void OnDisable()
    {
        if (Engine.HasCurrent) Keys.Of(Engine.Current).Remove(this);
    }

    /// <summary>The one look at the key a frame, for the handlers switched on, in the order they were.</summary>
    private sealed class Keys : IFrameSystem
    {
        private readonly List<MenuEscape> handlers = new();
        private MenuEscape[]? snapshot;

        public static Keys Of(Engine engine) => engine.GetOrAddSystem(static _ => new Keys());

        public void Add(MenuEscape e)
        {
            if (handlers.Contains(e)) return;
            handlers.Add(e);
            snapshot = null;
        }

        public void Remove(MenuEscape e)
        {
            if (handlers.Remove(e)) snapshot = null;
        }

        void IFrameSystem.EarlyUpdate()
        {
            if (handlers.Count == 0 || !Input.GetKeyDown(Key.Escape)) return;
            // A press may switch handlers off (a screen left) or on: those switched on meanwhile wait for the next press.
            foreach (var e in snapshot ??= handlers.ToArray())
                if (e.IsActiveAndEnabled) e.Press();
        }
    }

    /// <summary>Closes the topmost open window, else presses back, else takes the screen's own step. Returns whether anything happened.</summary>
    public bool Press()
    {
        if (ModalStack.Current.CloseTop()) return true;
        if (back is not null && back.IsInteractable() && back.Owner.ActiveInHierarchy) { back.OnClick.Invoke(); return true; }
        return whenNothingOpen?.Invoke() ?? false;
    }

    /// <summary>The title's step back: a window asks whether to leave the game; its OK saves and quits.</summary>
    public static bool AskToQuit()
    {
        var popup = PopupManager.Instance;
        if (popup is null) return false;
        popup.ShowPopup(MenuTexts.Get("退出游戏"), MenuTexts.Get("要退出游戏吗？"), MenuTexts.Get("退出"), MenuTexts.Get("取消"), QuitApp.Exit, () => { });
        return true;
    }

    /// <summary>
    /// A level's step back: its settings panel, which pauses the play. A level built without one leaves by the
    /// HUD's back button.
    /// </summary>
    public static bool OpenLevelSettings()
    {
        if (SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true) is { } settings) { settings.Show(); return true; }
        var hudBack = SceneObject.FindObjectsOfType<BackButton>().FirstOrDefault(b => b.Owner.ActiveInHierarchy)?.button;
        if (hudBack is null || !hudBack.IsInteractable()) return false;
        hudBack.OnClick.Invoke();
        return true;
    }
}
