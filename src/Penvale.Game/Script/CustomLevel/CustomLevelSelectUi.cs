using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace CustomLevel;

/// <summary>
/// Lays out the scene of the player's levels: the local panel (tabs, create, delete, a grid of rows) and
/// the server browser's panel, which the online level service fills; returns the list's controller.
/// </summary>
public static class CustomLevelSelectUi
{
    public static readonly Vector2 RowSize = new(520, 400);

    public static CustomLevelSelect Build(SceneObject canvas, Action backToMenus)
    {
        var root = UiBuild.Stretched("CustomLevelSelect", canvas).Owner;
        var select = root.AddComponent<CustomLevelSelect>();
        select.titleText = canvas.GetComponentsInChildren<UiText>(true).FirstOrDefault(t => t.Owner.Parent?.Name == "Title");

        var local = UiBuild.Stretched("CustomLevel", root).Owner;
        select.CustomLevel = local;
        select.backButton = UiKit.PlainBackButton(local, () => { });
        // Below the coin and stamina strip, which the scene shows at the top right.
        select.createButton = Button("CreateButton", local, "创建", new Vector2(1, 1), new Vector2(-40, -150), Palette.Go);
        select.deleteButton = Button("DeleteButton", local, "删除", new Vector2(1, 1), new Vector2(-230, -150));
        select.deleteButtonText = select.deleteButton.Owner.GetComponentInChildren<UiText>();
        select.confirmDeleteButton = Button("ConfirmDeleteButton", local, "确定", new Vector2(1, 1), new Vector2(-420, -150), Palette.Red);
        select.unpublishedButton = Button("UnpublishedTab", local, "未发布", new Vector2(0.5f, 1), new Vector2(-100, -195));
        select.publishedButton = Button("PublishedTab", local, "已发布", new Vector2(0.5f, 1), new Vector2(100, -195));

        // Below the tabs, on paper with an ink edge like the server's list.
        var view = UiBuild.ScrollView("LevelGrid", local, new Vector2(1700, 720), new Vector2(0, -110), vertical: true, background: Palette.Paper);
        var edge = UiBuild.Stretched("Edge", view.Owner, -2, -2, -2, -2);
        edge.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var content = view.Content!.Owner;
        content.AddComponent<GridLayout>(g =>
        {
            g.CellSize = RowSize;
            g.Spacing = new Vector2(30, 30);
            // Three rows across, centred, clear of the list's edge.
            g.Padding = new Padding(0, 0, 24, 24);
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
        });
        select.levelGridParent = content;
        select.itemTemplate = MakeRow;
        select.emptyStateText = UiBuild.Text("EmptyState", local, "", UiKit.Large, new Vector2(1400, 200), new Vector2(0, -60), TextAnchor.MiddleCenter, Palette.Ink);
        select.emptyStateText.RaycastTarget = false;

        // The server browser's panel: the online service builds its browser into it.
        var server = UiBuild.Stretched("ServerLevelBrowser", root).Owner;
        select.ServerLevelBrowser = server;
        UiKit.PlainBackButton(server, backToMenus);
        ServerIntegration.ServerLevelBrowserUi.BuildInto(server, local, () => select.ShowPanel(PlayerMadeRoutes.CustomPanel), select.SearchCustomLevels);
        return select;
    }

    private static Button Button(string name, SceneObject parent, string zh, Vector2 anchor, Vector2 position, Color? fill = null)
    {
        CustomLevelTexts.Get(zh);
        var b = UiKit.PaperButton(name, parent, zh, new Vector2(170, 80), position, fill, UiKit.Body);
        b.Box.AnchorMin = b.Box.AnchorMax = b.Box.Pivot = anchor;
        b.Box.AnchoredPosition = position;
        return b;
    }

    /// <summary>One row: the preview picture on top, the name, best ink, plays and date below; a tick box in delete mode.</summary>
    public static LevelItem MakeRow(SceneObject parent)
    {
        var card = UiKit.Card("LevelItem", parent, RowSize);
        var o = card.Owner;
        var button = o.AddComponent<Button>(b => b.TargetGraphic = card);
        // The picture, then three lines of text, all inside the card.
        var preview = UiBuild.Box("Preview", o, new Vector2(CustomLevelLimits.PreviewWidth * 1.4f, CustomLevelLimits.PreviewHeight * 1.4f), new Vector2(0, 66))
            .Owner.AddComponent<RawImage>(r => r.RaycastTarget = false);
        UiText Line(string name, Vector2 pos, float size, float width = 460) =>
            UiBuild.Text(name, o, "", size, new Vector2(width, 44), pos, TextAnchor.MiddleLeft, Palette.Ink) is var t ? Quiet(t) : null!;
        var item = o.AddComponent<LevelItem>(i =>
        {
            i.previewImage = preview;
            i.mainButton = button;
            i.titleText = Line("Title", new Vector2(0, -92), UiKit.Body);
            i.scoreText = Line("Score", new Vector2(-115, -133), UiKit.Small, 230);
            i.playCountText = Line("PlayCount", new Vector2(115, -133), UiKit.Small, 230);
            i.createTimeText = Line("CreateTime", new Vector2(-115, -168), UiKit.Small, 230);
            var toggle = UiBuild.Toggle("SelectToggle", o, "", new Vector2(210, 160), false, 56, UiKit.Body, labelWidth: 0);
            i.selectToggle = toggle;
        });
        item.selectToggle?.Owner.SetActive(false);
        return item;
    }

    private static UiText Quiet(UiText t)
    {
        t.RaycastTarget = false;
        return t;
    }
}
