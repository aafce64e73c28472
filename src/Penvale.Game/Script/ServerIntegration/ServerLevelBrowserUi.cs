using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace ServerIntegration;

/// <summary>
/// The server level browser's panel: tabs and search along the top, a scrolling two-column list of rows and
/// the empty-state text. Built switched off; the scene switches it on when the player opens it.
/// </summary>
public static class ServerLevelBrowserUi
{
    public static ServerLevelBrowser Build(SceneObject canvas, SceneObject? localPanel = null) =>
        BuildInto(UiBuild.Stretched("ServerLevelBrowser", canvas).Owner, localPanel);

    /// <summary>
    /// Builds the browser into a panel the scene already has (switched off here; the scene shows it).
    /// <paramref name="openLocal"/> and <paramref name="searchLocal"/> are the local panel's own switch and search.
    /// </summary>
    public static ServerLevelBrowser BuildInto(SceneObject root, SceneObject? localPanel, Action? openLocal = null, Action<string>? searchLocal = null)
    {
        root.SetActive(false);
        var latest = ServerUi.Button("LatestButton", root, "最新", new Vector2(220, 80), new Vector2(-700, 290));
        var hottest = ServerUi.Button("HottestButton", root, "最热", new Vector2(220, 80), new Vector2(-460, 290));
        var best = ServerUi.Button("BestRatedButton", root, "好评", new Vector2(220, 80), new Vector2(-220, 290));
        var input = UiBuild.TextInput("SearchInput", root, new Vector2(520, 80), new Vector2(200, 290), ServerTexts.Get("输入关卡ID、名称或作者"), UiKit.Body, characterLimit: 40);
        Session.SessionLabel.Keep(input, "输入关卡ID、名称或作者", ServerTexts.Get);
        var search = ServerUi.Button("SearchButton", root, "搜索", new Vector2(160, 80), new Vector2(560, 290));
        var mine = ServerUi.Button("MyLevelsButton", root, "我的关卡", new Vector2(200, 80), new Vector2(800, 290), Palette.Blue);

        var listSize = new Vector2(1800, 680);
        var holder = UiBuild.Box("List", root, listSize, new Vector2(0, -140)).Owner;
        UiKit.Card("Card", holder, listSize);
        var scroll = UiBuild.ScrollView("ScrollView", holder, listSize - new Vector2(40, 40), Vector2.Zero, vertical: true, horizontal: false, background: Color.Clear);
        scroll.ScrollSensitivity = 90f;
        var content = scroll.Content!;
        content.Owner.AddComponent<GridLayout>(g =>
        {
            g.CellSize = ServerLevelItemUi.Size; g.Spacing = new Vector2(24, 24);
            g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.Padding = new Padding(12, 12, 12, 12);
        });
        content.Owner.AddComponent<SizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var empty = UiBuild.Text("EmptyState", holder, "", UiKit.Large, listSize - new Vector2(100, 100), Vector2.Zero, TextAnchor.MiddleCenter, Palette.InkSoft);
        empty.RaycastTarget = false;

        return root.AddComponent<ServerLevelBrowser>(b =>
        {
            b.levelListContainer = content.Owner;
            b.rowTemplate = parent => ServerLevelItemUi.Build(parent).Owner;
            b.latestButton = latest; b.hottestButton = hottest; b.bestRatedButton = best;
            b.normalButtonColor = Palette.Paper; b.selectedButtonColor = Palette.Gold;
            b.searchInput = input; b.searchButton = search;
            b.CustomLevel = localPanel; b.OpenCustomLevelButton = mine;
            b.emptyStateText = empty;
            b.openLocalPanel = openLocal;
            b.searchLocalLevels = searchLocal;
        });
    }
}
