using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Session;
using Services;

namespace Penvale.Game.Tests.Menus;

/// <summary>Reading the menu screens of a booted game: grid buttons, the popup, toasts and the loading overlay.</summary>
public static class MenuTestKit
{
    public static LevelSelect Grid => SceneObject.FindObjectOfType<LevelSelect>()!;

    /// <summary>"O" for an open button, "L" for a locked one, per place of the grid.</summary>
    public static string Locks(LevelSelect grid) =>
        string.Concat(grid.levels.Select(b => b!.GetComponent<UiImage>()!.Sprite == grid.lockedButton ? "L" : "O"));

    /// <summary>The record shown on each place, "-" where none shows.</summary>
    public static string Records(LevelSelect grid) => string.Join(",", grid.levels.Select(b => RecordOf(b!)));

    public static string RecordOf(SceneObject b)
    {
        var record = b.Transform.Children.FirstOrDefault(c => c.Owner.Name == LevelSelect.RecordChild)?.Owner;
        return record is null || !record.ActiveSelf ? "-" : record.GetComponentInChildren<UiText>(includeInactive: true)!.Text;
    }

    public static string Number(SceneObject b) => b.GetComponentInChildren<UiText>(includeInactive: true)!.Text;

    public static bool HasBadge(SceneObject b) => b.Transform.Children.Any(c => c.Owner.Name == LevelSelect.BadgeName && c.Owner.IsAlive);

    public static SceneObject? Endless => SceneObject.FindByName("EndlessButton");

    public static bool PopupShown => PopupManager.Instance!.popupPanel!.ActiveInHierarchy;
    public static string PopupMessage => PopupManager.Instance!.messageText!.Text;
    public static string PopupTitle => PopupManager.Instance!.titleText!.Text;
    public static bool LoadingShown => PopupManager.Instance!.loadingPanel!.ActiveInHierarchy;

    public static List<string> Toasts() => SceneObject.FindObjectsOfType<TextSetter>().Where(t => t.Owner.ActiveInHierarchy).Select(t => t.Text).Where(t => t.Length > 0).ToList();

    /// <summary>Presses and releases Escape (the desktop's back key).</summary>
    public static void Escape(SessionHost w)
    {
        w.Input.KeyDown(Key.Escape);
        w.Frames(1);
        w.Input.KeyUp(Key.Escape);
        w.Frames(1);
    }

    /// <summary>A press and release of the pointer on the middle of an object's box.</summary>
    public static void ClickAt(SessionHost w, SceneObject o)
    {
        Canvas.ForceUpdateCanvases();
        w.Input.Press(o.GetComponent<RectBox>()!.ScreenRect.Center);
        w.Frames(1);
        w.Input.Release();
        w.Frames(1);
    }

    public static void ClickPlace(SessionHost w, LevelSelect grid, int place) => w.Click(grid.levels[place]!.GetComponent<Button>()!);

    /// <summary>The player's purchase: the stamina panel's buy button, then OK on the game's own dialog.</summary>
    public static void Buy(SessionHost w)
    {
        var panel = StaminaPanel.Instance!;
        Assert.True(panel.IsOpen);
        w.Click(panel.Owner.GetComponentsInChildren<Button>(true).First(b => b.Owner.Name == "BuyButton"));
        var dialog = ConfirmPurchaseDialog.Instance!;
        Assert.True(dialog.IsShown);
        w.Frames(1);
        w.Click(dialog.okButton!);
        w.Frames(3);
    }
}
