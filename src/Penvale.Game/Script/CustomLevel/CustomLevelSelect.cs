/*
 * Reads the player's own levels from CustomLevelManager, narrows them by tab and search, and shows
 * the result in pooled rows. Data runs one way: _allLevels is filtered into _filteredLevels, and
 * Redraw builds the rows from that. OnStart wires the buttons, so the public fields have to be
 * filled in before it runs. Deletion goes from the ticked rows through ConfirmDelete and
 * DeleteLevels to Finish, which reloads the list; _deleting blocks a second run and a mode change
 * in between. Other scenes get their level through static holders set before the scene loads.
 */
using System.Globalization;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using TessorGames.Storage;

namespace CustomLevel;

/// <summary>
/// The list of the player's own levels in the scene "CustomLevelSelect": two tabs (unpublished, published),
/// a search, rows that open a level in the editor or play it, the create button, and a delete mode. A level
/// that is on the server is deleted there first; the local copy goes only when the server deleted it or
/// does not have it, so a refusal or a failure keeps the player's level.
/// </summary>
public sealed class CustomLevelSelect : Component
{
    public SceneObject? levelGridParent;
    public Func<SceneObject, LevelItem>? itemTemplate;
    public Button? backButton, createButton, publishedButton, unpublishedButton, deleteButton, confirmDeleteButton;
    public UiText? deleteButtonText, emptyStateText;
    /// <summary>The local panel and the server browser panel.</summary>
    public SceneObject? CustomLevel, ServerLevelBrowser;
    public string editorSceneName = PlayerMadeRoutes.EditorScene;
    /// <summary>How a level is deleted on the server (the online service's call).</summary>
    public Action<string, Action, Action<OnlineCallFailure>> serverDelete = OnlineLevelCalls.DeleteLevel;

    private List<CustomLevelData> _allLevels = new();
    private List<CustomLevelData> _filteredLevels = new();
    /// <summary>
    /// Stays null unless both the grid parent and the row template are set; Rows is then empty and
    /// Redraw creates no rows.
    /// </summary>
    private LevelItemObjectPool? _itemPool;
    private LevelStatus _currentFilterStatus = LevelStatus.Unpublished;
    private bool isDeleteMode;
    private string _currentSearchText = "";
    /// <summary>
    /// True from the start of DeleteLevels until Finish. ToggleDeleteMode, ConfirmDelete and
    /// DeleteLevels return at once while it is set.
    /// </summary>
    private bool _deleting;

    public bool IsDeleteMode => isDeleteMode;
    public bool IsDeleting => _deleting;
    public LevelStatus FilterStatus => _currentFilterStatus;
    public IReadOnlyList<CustomLevelData> FilteredLevels => _filteredLevels;
    public IReadOnlyList<LevelItem> Rows => _itemPool?.GetActiveObjects() ?? Array.Empty<LevelItem>();

    protected override void OnStart()
    {
        if (levelGridParent is not null && itemTemplate is not null) _itemPool = new LevelItemObjectPool(itemTemplate, levelGridParent);
        SetupUI();
        // Leads from the local panel to the server panel, not out of the scene. Earlier listeners
        // go first, so a click does only this.
        if (backButton is not null) { backButton.OnClick.RemoveAllListeners(); backButton.OnClick.AddListener(() => ShowPanel(PlayerMadeRoutes.ServerPanel)); }
        if (createButton is not null)
        {
            createButton.OnClick.RemoveAllListeners();
            // OpenLevel may have left a level in this static holder; without the null the editor
            // would be handed that level instead of starting without one.
            createButton.OnClick.AddListener(() => { CustomLevelEditorTarget.LevelToEdit = null; Engine.Current.Scenes.LoadAsync(editorSceneName); });
        }
        publishedButton?.OnClick.AddListener(() => SetFilterStatus(LevelStatus.Published));
        unpublishedButton?.OnClick.AddListener(() => SetFilterStatus(LevelStatus.Unpublished));
        deleteButton?.OnClick.AddListener(ToggleDeleteMode);
        confirmDeleteButton?.Owner.SetActive(false);
        confirmDeleteButton?.OnClick.AddListener(ConfirmDelete);
        RefreshList();
        Menus.GlobalHUD.Instance?.Apply(true, true);
        // The stored panel name counts for one visit: it is read, then deleted, so the next start
        // without a new value falls back to the server panel. An empty value or a missing store
        // gives the server panel too, while an unknown name leaves both panels as they are.
        var store = KeyValueDataManagerBase.Instance;
        string panel = store?.GetString(PlayerMadeRoutes.ReturnToPanelKey, "") ?? "";
        store?.DeleteKey(PlayerMadeRoutes.ReturnToPanelKey);
        if (panel == PlayerMadeRoutes.CustomPanel || panel == PlayerMadeRoutes.ServerPanel || panel.Length == 0)
            ShowPanel(panel == PlayerMadeRoutes.CustomPanel ? PlayerMadeRoutes.CustomPanel : PlayerMadeRoutes.ServerPanel);
    }

    protected override void OnDestroy() => _itemPool?.Clear();

    /// <summary>Shows the local panel ("Custom") or the server browser ("Server") and hides the other.</summary>
    /// <summary>The screen's heading.</summary>
    public UiText? titleText;

    public void ShowPanel(string panel)
    {
        // Every name other than CustomPanel counts as the server browser, so exactly one of the
        // two panels is switched on.
        bool local = panel == PlayerMadeRoutes.CustomPanel;
        CustomLevel?.SetActive(local);
        ServerLevelBrowser?.SetActive(!local);
        // The screen's heading says which list shows: the player's own or the server's.
        if (titleText is not null)
            Session.SessionLabel.Keep(titleText, local ? "自制关卡" : "服务器关卡", local ? CustomLevelTexts.Get : ServerIntegration.ServerTexts.Get);
        Owner.SetActive(true);
        if (local) RefreshList();
    }

    public bool ShowsLocalPanel => CustomLevel?.ActiveSelf ?? false;

    public void SetupUI()
    {
        Look(publishedButton, _currentFilterStatus == LevelStatus.Published);
        Look(unpublishedButton, _currentFilterStatus == LevelStatus.Unpublished);
    }

    private static void Look(Button? b, bool selected)
    {
        if (b?.Owner.GetComponent<UiImage>() is { } img) img.Color = selected ? Ui.Palette.Gold : Ui.Palette.Paper;
    }

    public void RefreshList()
    {
        // Reads the levels again from the manager, so call this after levels were added, changed
        // or deleted; Filter alone works on the copy already held.
        _allLevels = CustomLevelManager.Instance.GetOwnLevels();
        Filter();
        Redraw();
    }

    public void SetFilterStatus(LevelStatus status)
    {
        _currentFilterStatus = status;
        SetupUI();
        // Changing tab leaves delete mode before the rows are rebuilt, so ticks made on one tab
        // cannot carry over to a deletion on the other.
        if (isDeleteMode) ToggleDeleteMode();
        Filter();
        Redraw();
    }

    /// <summary>
    /// Builds a new list by tab only. SearchCustomLevels narrows that result afterwards, so it has
    /// to call this first.
    /// </summary>
    private void Filter() => _filteredLevels = _allLevels.Where(l => l.status == _currentFilterStatus).ToList();

    public void SearchCustomLevels(string? searchText)
    {
        _currentSearchText = searchText ?? "";
        _allLevels = CustomLevelManager.Instance.GetOwnLevels();
        Filter();
        string k = _currentSearchText.Trim();
        if (k.Length > 0)
        {
            // Name, author and id are compared in lower case, with null read as empty; the number
            // is compared as digits. Searching " 12 " is trimmed to "12" and finds a level named
            // "Road 12" as well as one whose friendlyId is 4123. A blank search keeps the whole
            // tab.
            string kl = k.ToLowerInvariant();
            _filteredLevels = _filteredLevels.Where(l => (l.levelName ?? "").ToLowerInvariant().Contains(kl, StringComparison.Ordinal)
                || (l.author ?? "").ToLowerInvariant().Contains(kl, StringComparison.Ordinal)
                || (l.uniqueId ?? "").ToLowerInvariant().Contains(kl, StringComparison.Ordinal)
                || l.friendlyId.ToString(CultureInfo.InvariantCulture).Contains(k, StringComparison.Ordinal)).ToList();
        }
        Redraw();
    }

    private void Redraw()
    {
        // Rows go back to the pool before the empty check, otherwise the old rows would stay on
        // screen behind the empty-list text.
        _itemPool?.ReturnAllObjects();
        if (_filteredLevels.Count == 0)
        {
            if (emptyStateText is null) { Log.Warning("[CustomLevelSelect] 没有空状态文本"); return; }
            emptyStateText.Owner.SetActive(true);
            LocaleRefresh.On(Owner).Write(emptyStateText, EmptyText);
            return;
        }
        emptyStateText?.Owner.SetActive(false);
        if (_itemPool is null) return;
        foreach (var l in _filteredLevels)
        {
            var row = _itemPool.GetObject();
            row.SetData(l, this);
            // Set on every row, because rows built while delete mode is on did not exist when
            // ToggleDeleteMode went through the active ones.
            row.SetDeleteMode(isDeleteMode);
        }
    }

    private string EmptyText()
    {
        // The cases go from general to narrow: no levels at all, then an empty tab, then a search
        // without a match. The first asks the manager, since _filteredLevels is also empty in the
        // other two.
        if (CustomLevelManager.Instance.GetOwnLevels().Count == 0) return CustomLevelTexts.Get("还没有创建任何自制关卡\n点击右上角的创建按钮开始制作吧！");
        if (_currentSearchText.Trim().Length == 0)
            return CustomLevelTexts.Get(_currentFilterStatus == LevelStatus.Published ? "没有已发布的关卡\n切换到另一选项卡查看其他关卡" : "没有未发布的关卡\n切换到另一选项卡查看其他关卡");
        return CustomLevelTexts.Format("没有找到匹配\"{0}\"的关卡\n请尝试其他搜索关键词或切换搜索类型", _currentSearchText.Trim());
    }

    /// <summary>A row's level: the player's unpublished level opens in the editor; a published one, or another author's, plays.</summary>
    public void OpenLevel(CustomLevelData level)
    {
        // The literal author name marks a level as the player's own. Both conditions must hold to
        // edit; otherwise the level goes to the play scene, with this screen recorded as the
        // source.
        if (level.author == "玩家" && level.status != LevelStatus.Published)
        {
            CustomLevelEditorTarget.LevelToEdit = level;
            Engine.Current.Scenes.LoadAsync(editorSceneName);
            return;
        }
        CustomLevelToPlay.LevelData = level;
        CustomLevelToPlay.Source = CustomLevelToPlay.EntrySource.CustomLevelSelect;
        Engine.Current.Scenes.LoadAsync(Session.SceneLoader.PlaySceneName);
    }

    public void ToggleDeleteMode()
    {
        if (_deleting) return;
        isDeleteMode = !isDeleteMode;
        confirmDeleteButton?.Owner.SetActive(isDeleteMode);
        // The function below captures this copy, so the caption belongs to this toggle even if it
        // is evaluated after the field has changed.
        var deleting = isDeleteMode;
        LocaleRefresh.On(Owner).Write(deleteButtonText, () => CustomLevelTexts.Get(deleting ? "取消" : "删除"));
        foreach (var row in Rows) row.SetDeleteMode(isDeleteMode);
    }

    /// <summary>
    /// Looks only at active rows, so a level hidden by the tab or the search is never included. The
    /// result is a new list that later redraws do not touch.
    /// </summary>
    public List<CustomLevelData> SelectedLevels() => Rows.Where(r => r.IsSelected && r.data is not null).Select(r => r.data!).ToList();

    public void ConfirmDelete()
    {
        if (_deleting) return;
        // The choice is fixed before the popup opens: the count shown and the levels deleted come
        // from the same list, whatever happens to the rows meanwhile.
        var chosen = SelectedLevels();
        if (chosen.Count == 0) return;
        CustomLevelTexts.Popup("确认删除", () => CustomLevelTexts.Format("确定要删除选中的 {0} 个关卡吗？此操作不可撤销。", chosen.Count), "删除",
            () => DeleteLevels(chosen));
    }

    /// <summary>
    /// Deletes the levels one after the other, each on the server first when it is there. The screen's tabs
    /// and buttons wait until the last answer, so a second confirm cannot start a second run.
    /// </summary>
    public void DeleteLevels(List<CustomLevelData> levels)
    {
        if (_deleting) return;
        _deleting = true;
        SetButtonsInteractable(false);
        int deleted = 0;
        var kept = new List<(string name, bool refused)>();
        // Handles one level and calls itself for the next only once the answer is in. Each
        // serverDelete call must therefore run exactly one of its callbacks, once: with none,
        // Finish is not reached and the buttons stay off. Example: a level without a server id,
        // one the server deletes and one answered with 403 end as deleted = 2 and one entry in
        // kept. An empty list goes straight to Finish.
        void Next(int i)
        {
            if (i >= levels.Count) { Finish(deleted, kept); return; }
            var level = levels[i];
            // Without a server id there is nothing to ask the server, so the local copy goes at
            // once.
            if (string.IsNullOrEmpty(level.serverLevelId))
            {
                CustomLevelManager.Instance.DeleteCustomLevelById(level.uniqueId);
                deleted++;
                Next(i + 1);
                return;
            }
            serverDelete(level.serverLevelId, () =>
            {
                CustomLevelManager.Instance.DeleteCustomLevelById(level.uniqueId);
                deleted++;
                Next(i + 1);
            }, failure =>
            {
                if (failure.IsNotFound)
                {
                    // Not on the server (any more): nothing to keep it for.
                    CustomLevelManager.Instance.DeleteCustomLevelById(level.uniqueId);
                    deleted++;
                }
                else
                {
                    bool refused = failure.StatusCode is 401 or 403;
                    Log.Warning("[CustomLevelSelect] 服务器关卡删除失败，已保留本地数据: " + level.levelName + " - " + failure.StatusCode.ToString(CultureInfo.InvariantCulture) + " " + failure.Message);
                    kept.Add((level.levelName, refused));
                }
                Next(i + 1);
            });
        }
        Next(0);
    }

    private void Finish(int deleted, List<(string name, bool refused)> kept)
    {
        // Must be cleared before ToggleDeleteMode below, which would otherwise return early and
        // leave the screen in delete mode.
        _deleting = false;
        SetButtonsInteractable(true);
        if (kept.Count > 0)
        {
            // Passed as a function, so the text is put together when the popup asks for it. The
            // popup appears only when something was kept; a run without failures ends with just
            // the refreshed list.
            string Message()
            {
                string message = CustomLevelTexts.Format("成功删除 {0} 个关卡", deleted)
                    + "\n" + CustomLevelTexts.Format("{0} 个关卡未能从服务器删除，本地数据已保留", kept.Count);
                // Names are listed for up to three kept levels; with four or more only the count
                // shows, which keeps the message short.
                if (kept.Count <= 3) message += "\n" + CustomLevelTexts.Get("保留的关卡：") + string.Join("、", kept.Select(k => k.name));
                return message;
            }
            CustomLevelTexts.Popup("删除完成", Message, "确定", null);
        }
        if (isDeleteMode) ToggleDeleteMode();
        RefreshList();
    }

    private void SetButtonsInteractable(bool on)
    {
        // Buttons that were not assigned are skipped, so a partly built screen works too.
        foreach (var b in new[] { backButton, createButton, publishedButton, unpublishedButton, deleteButton, confirmDeleteButton })
            if (b is not null) b.Interactable = on;
    }
}
