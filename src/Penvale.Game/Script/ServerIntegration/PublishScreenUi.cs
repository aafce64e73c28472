/*
 * Builds the publish panel's scene tree in code and returns the PublishLevelUI that drives it.
 * Build lays out a backdrop and a card with two text groups and a button row, then hands the
 * pieces to the controller, which looks the buttons up by name.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace ServerIntegration;

/// <summary>The publish panel: the ink used and the best result on a paper card, with back, restart and publish.</summary>
public static class PublishScreenUi
{
    public static PublishLevelUI Build(SceneObject? parent)
    {
        var canvas = UiKit.Canvas("PublishLevelUI", SortingOrders.ResultPanel);
        var root = canvas.Owner;
        if (parent is not null) root.Transform.SetParent(parent.Transform, false);
        UiBuild.Stretched("Backdrop", root).Owner.AddComponent<UiImage>(i => i.Color = Palette.PaperWash);
        var card = UiKit.Card("Card", root, new Vector2(860, 620), new Vector2(0, -10)).Owner;
        var banner = UiBuild.Box("Banner", card, new Vector2(520, 120), new Vector2(0, 230)).Owner;
        ServerUi.Caption(banner, "过关！", 48, Palette.Accent);
        var remainGroup = UiBuild.Box("Remain", card, new Vector2(760, 80), new Vector2(0, 90)).Owner.AddComponent<CanvasGroup>();
        var remain = ServerUi.Text("Text", remainGroup.Owner, 46, new Vector2(760, 80), Vector2.Zero, TextAnchor.MiddleCenter);
        var bestGroup = UiBuild.Box("Best", card, new Vector2(760, 70), new Vector2(0, 10)).Owner.AddComponent<CanvasGroup>();
        var best = ServerUi.Text("Text", bestGroup.Owner, 38, new Vector2(760, 70), Vector2.Zero, TextAnchor.MiddleCenter, Palette.InkSoft);
        // PublishLevelUI finds Back, Restart and PUBLISH by these names under the row. The buttons
        // are 220 wide and 260 apart, which leaves gaps of 40.
        var row = UiBuild.Box("Button", card, new Vector2(780, 120), new Vector2(0, -200)).Owner;
        ServerUi.Button("Back", row, "返回", new Vector2(220, 100), new Vector2(-260, 0));
        ServerUi.Button("Restart", row, "重玩", new Vector2(220, 100), Vector2.Zero);
        ServerUi.Button("PUBLISH", row, "发布", new Vector2(220, 100), new Vector2(260, 0), Palette.Go);
        // Switched off before the controller is added, so building the panel does not show it.
        root.SetActive(false);
        return root.AddComponent<PublishLevelUI>(p =>
        {
            p.remainText = remain; p.bestText = best; p.remainGroup = remainGroup; p.bestGroup = bestGroup; p.buttonsGroup = row;
            // A function and not a value: the level is read at each press, so one panel can serve
            // whichever level is running then.
            p.currentLevel = () => Session.LevelManager.CurrentRuntime?.currentLevelData;
            p.store = LocalLevelStore.Instance;
        });
    }
}
