/*
 * Fetches lists of published levels from the server and shows them as pooled rows. A tab click, a
 * submitted search or a due typing pause ends in StartLoad, which numbers the load and runs Load.
 * Load asks for a sorted list, a level by its short id, or a word search, and hands the result to
 * Show. Show drops the result if its number is no longer the current one, otherwise it stores the
 * list and RefreshDisplay rebuilds the rows. Enabling the panel wires the controls once and
 * schedules the first load for the next update.
 */
using System.Globalization;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;

namespace ServerIntegration;

/// <summary>
/// The list of levels other players published: three tabs (newest, most played, most liked), a search box
/// that finds a level by its short id or by words of its name or author, and rows from a pool. The server
/// sorts and searches; the panel picks the request, merges the two halves of a word search and shows the
/// answer. Typing waits a moment before it asks, and only the newest load's answer is shown.
/// </summary>
public sealed class ServerLevelBrowser : Component
{
    public enum FilterType { Time = 0, Popular = 1, Upvote = 2 }

    /// <summary>Seconds of quiet after a keystroke before the search goes out.</summary>
    public const float TypingPause = 0.35f;

    public SceneObject? levelListContainer;
    public Func<SceneObject, SceneObject>? rowTemplate;
    public Button? latestButton, hottestButton, bestRatedButton;
    public Color normalButtonColor = Color.White, selectedButtonColor = Color.White;
    public TextInput? searchInput;
    public Button? searchButton;
    public SceneObject? CustomLevel;
    public Button? OpenCustomLevelButton;
    public UiText? emptyStateText;
    /// <summary>The local-levels panel's search, used while that panel is the one shown.</summary>
    public Action<string>? searchLocalLevels;
    /// <summary>The scene's own switch to the local-levels panel; without one the panel toggles it.</summary>
    public Action? openLocalPanel;

    /// <summary>
    /// The last answer shown. After a refresh _filteredLevels refers to this same list, so changing
    /// one changes the other.
    /// </summary>
    public List<LevelBasicInfo> _allLevels = new();
    public List<LevelBasicInfo> _filteredLevels = new();
    public LevelItemObjectPool? _itemPool;
    public FilterType _currentFilter = FilterType.Time;
    public string _currentSearchText = "";

    private bool opened;
    /// <summary>
    /// Number of the newest load. A load keeps the number it was started with and compares it when
    /// its answer arrives.
    /// </summary>
    private int loadGeneration;
    /// <summary>
    /// Real time at which a search is due. A negative value means none is scheduled, and 0 means
    /// the next update.
    /// </summary>
    private float searchAt = -1f;

    /// <summary>The newest load (tests wait on it).</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// A value outside the enum is treated like Popular.
    /// </summary>
    public static string SortKey(FilterType f) => f switch
    {
        FilterType.Time => ProtocolValues.SortTime,
        FilterType.Upvote => ProtocolValues.SortUpvote,
        _ => ProtocolValues.SortPopular,
    };

    protected override void OnEnable()
    {
        // Showing the panel again redraws the last answer without a new request, and the listeners
        // are not added a second time.
        if (opened) { RefreshDisplay(); return; }
        opened = true;
        if (levelListContainer is not null && rowTemplate is not null) _itemPool = new LevelItemObjectPool(rowTemplate, levelListContainer);
        latestButton?.OnClick.AddListener(() => SelectFilter(FilterType.Time));
        hottestButton?.OnClick.AddListener(() => SelectFilter(FilterType.Popular));
        bestRatedButton?.OnClick.AddListener(() => SelectFilter(FilterType.Upvote));
        if (searchInput is not null)
        {
            // Each keystroke moves the due time: typing at 10.0 and again at 10.2 shifts the
            // search from 10.35 to 10.55, so one request goes out instead of two.
            searchInput.OnValueChanged.AddListener(t => OnSearchText(t, at: Time.RealTime + TypingPause));
            searchInput.OnSubmit.AddListener(t => OnSearchText(t, at: 0f));
        }
        searchButton?.OnClick.AddListener(() => OnSearchText(searchInput?.Text ?? "", at: 0f));
        OpenCustomLevelButton?.OnClick.AddListener(SwitchToLocal);
        ApplyTabLook();
        ShowEmptyState();
        // The first load starts with the next update: requests begin inside a frame, where their answers
        // come back on the engine's main thread whoever switched the panel on.
        searchAt = 0f;
        CustomLevel?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (searchAt >= 0f && Time.RealTime >= searchAt)
        {
            // Cleared before the load starts, so a due search fires once and not on each following
            // frame.
            searchAt = -1f;
            StartLoad();
        }
    }

    protected override void OnDestroy() => _itemPool?.Clear();

    /// <summary>
    /// Reloads at once. The tab's sort key is used only while the search box is empty; with text in
    /// it the same search runs again.
    /// </summary>
    public void SelectFilter(FilterType filter)
    {
        _currentFilter = filter;
        ApplyTabLook();
        Log.Info($"[ServerLevelBrowser] 切换筛选为: {filter}, 对应的排序参数: {SortKey(filter)}");
        StartLoad();
    }

    /// <summary>A change of the box's text: a search after a short pause, or at once when submitted.</summary>
    public void OnSearchText(string text, float at)
    {
        _currentSearchText = text ?? "";
        // While the local-levels panel is switched on, the text goes to its search and no server
        // load is started. The text is still remembered and is used by the next server load.
        if (CustomLevel is not null && CustomLevel.ActiveSelf)
        {
            if (searchLocalLevels is not null) searchLocalLevels(_currentSearchText);
            else Log.Warning("[ServerLevelBrowser] 未找到 CustomLevelSelect 实例，无法搜索自制关卡");
            return;
        }
        // A submit also cancels the search a recent keystroke had scheduled, which would otherwise
        // ask the same thing again.
        if (at <= 0f) { searchAt = -1f; StartLoad(); }
        else searchAt = at;
    }

    /// <summary>
    /// The number is raised before Load runs. Earlier loads are not cancelled; they finish, and
    /// their answers are then refused.
    /// </summary>
    private void StartLoad() => Loading = Load(++loadGeneration);

    private bool Stale(int generation)
    {
        if (generation == loadGeneration) return false;
        Log.Info("[ServerLevelBrowser] 丢弃过期的加载结果");
        return true;
    }

    private async Task Load(int generation)
    {
        try
        {
            // Copied once, because the field can change while a request is awaited.
            var text = _currentSearchText;
            Log.Info($"[ServerLevelBrowser] 开始加载服务器关卡: 筛选={_currentFilter}, 搜索关键词={ServerLog.Excerpt(text)}");
            var manager = LevelDownloadManager.Instance;
            // Without a download manager the list is shown as empty; a failed request and an
            // exception end the same way.
            if (manager is null) { Show(generation, new List<LevelBasicInfo>()); return; }
            if (string.IsNullOrEmpty(text))
            {
                var sort = SortKey(_currentFilter);
                await manager.DownloadPublishedLevelsBasicInfo(sort, ProtocolValues.BrowserListLimit, 0, list =>
                {
                    if (Show(generation, list ?? new List<LevelBasicInfo>()))
                        Log.Info($"[ServerLevelBrowser] 加载完成，排序方式: {sort}, 共 {_allLevels.Count} 个关卡");
                }, error =>
                {
                    Log.Warning("[ServerLevelBrowser] 加载失败: " + error);
                    Show(generation, new List<LevelBasicInfo>());
                });
                return;
            }
            var trimmed = text.Trim();
            // Whole numbers in int range, such as 42 or -7, are tried as a short id first. Text
            // like 12a or 3000000000 does not parse and goes straight to the word search.
            if (int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var friendlyId))
            {
                Log.Info("[ServerLevelBrowser] 开始搜索: 类型=按ID, 关键词='" + ServerLog.Excerpt(trimmed) + "'");
                // Set by the success callback. If it stays false the number is searched as words
                // too, so a level with digits in its name can still be found.
                bool found = false;
                await manager.GetStageByFriendlyId(friendlyId, stage =>
                {
                    found = true;
                    Show(generation, Convert(new List<StageAbstract> { stage }));
                    Log.Info($"[ServerLevelBrowser] ID搜索完成，找到 {_allLevels.Count} 个关卡（ID: {friendlyId}）");
                }, error => Log.Info("[ServerLevelBrowser] ID搜索失败: " + error));
                if (found) return;
            }
            await SearchByWords(generation, trimmed);
        }
        catch (Exception ex)
        {
            Log.Error("[ServerLevelBrowser] 加载异常: " + ex.Message);
            Show(generation, new List<LevelBasicInfo>());
        }
    }

    private async Task SearchByWords(int generation, string text)
    {
        Log.Info("[ServerLevelBrowser] 开始搜索: 类型=按名称和作者, 关键词='" + ServerLog.Excerpt(text) + "'");
        var manager = LevelDownloadManager.Instance!;
        var byName = new List<LevelBasicInfo>();
        var byAuthor = new List<LevelBasicInfo>();
        // The name and author searches run one after the other. A failed one is logged and leaves
        // its list empty, so the other half can still be shown.
        await manager.SearchStages(ProtocolValues.SearchByName, text, 0, ProtocolValues.SearchLimitMax,
            list => byName = Convert(list), e => Log.Warning("[ServerLevelBrowser] 名称搜索失败: " + e));
        // A newer load may have started during the first request; stopping here saves the second
        // one.
        if (generation != loadGeneration) { Stale(generation); return; }
        await manager.SearchStages(ProtocolValues.SearchByAuthor, text, 0, ProtocolValues.SearchLimitMax,
            list => byAuthor = Convert(list), e => Log.Warning("[ServerLevelBrowser] 作者搜索失败: " + e));
        var kept = new List<LevelBasicInfo>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Name matches come first, then author matches, and the first occurrence of an id wins: A,
        // B by name and B, C by author give A, B, C. Records without a server id are dropped.
        foreach (var l in byName.Concat(byAuthor))
            if (!string.IsNullOrEmpty(l.serverLevelId) && seen.Add(l.serverLevelId)) kept.Add(l);
        if (Show(generation, kept))
            Log.Info($"[ServerLevelBrowser] 搜索完成，找到 {kept.Count} 个关卡（名称+作者: {ServerLog.Excerpt(text)}）");
    }

    private static List<LevelBasicInfo> Convert(List<StageAbstract> records)
    {
        var list = new List<LevelBasicInfo>();
        foreach (var r in records)
        {
            // Caught for each record, so one that cannot be converted is logged and skipped while
            // the rest of the list survives.
            try { list.Add(LevelBasicInfo.FromStageAbstract(r)); }
            catch (Exception ex) { Log.Error("转换关卡 " + ServerLog.Excerpt(r?.StageID) + " 时出错: " + ex.Message); }
        }
        return list;
    }

    /// <summary>Shows an answer unless a newer load has started; true when shown.</summary>
    private bool Show(int generation, List<LevelBasicInfo> levels)
    {
        // Load and SearchByWords pass their results through this check, so a slow old answer
        // cannot replace a newer one.
        if (Stale(generation)) return false;
        _allLevels = levels;
        RefreshDisplay();
        return true;
    }

    public void RefreshDisplay()
    {
        _filteredLevels = _allLevels;
        // Rows go back to the pool before the count is tested, so an empty answer also clears the
        // rows of the previous one.
        _itemPool?.ReturnAllObjects();
        if (_filteredLevels.Count == 0) { ShowEmptyState(); return; }
        emptyStateText?.Owner.SetActive(false);
        if (_itemPool is null) return;
        foreach (var level in _filteredLevels)
        {
            var row = _itemPool.GetObject();
            var item = row.GetComponent<ServerLevelItem>();
            if (item is null)
            {
                Log.Error("[ServerLevelBrowser] 行模板缺少 ServerLevelItem 组件");
                // A row without the component cannot show a level, so it is returned to the pool
                // and this level is left out of the list.
                _itemPool.ReturnObject(row);
                continue;
            }
            item.SetData(level, this);
        }
    }

    /// <summary>The rows shown now, in list order.</summary>
    public IEnumerable<ServerLevelItem> Rows =>
        _itemPool?.activeObjects.Select(o => o.GetComponent<ServerLevelItem>()).OfType<ServerLevelItem>() ?? [];

    private void ShowEmptyState()
    {
        if (emptyStateText is null) { Log.Warning("[ServerLevelBrowser] 未设置空状态文本"); return; }
        // Written through LocaleRefresh as a function, so the text can be produced again. The same
        // message appears for an empty answer, a failed load and before the first load.
        LocaleRefresh.On(Owner).Write(emptyStateText, () => ServerTexts.Get("服务器还没有任何关卡\n请稍后再试或创建自制关卡分享"));
        emptyStateText.Owner.SetActive(true);
    }

    private void ApplyTabLook()
    {
        Tint(latestButton, FilterType.Time);
        Tint(hottestButton, FilterType.Popular);
        Tint(bestRatedButton, FilterType.Upvote);
    }

    private void Tint(Button? tab, FilterType filter)
    {
        // A tab that is missing or has no image is left as it is. _currentFilter must be set
        // before this runs, as SelectFilter does.
        if (tab?.Owner.GetComponent<UiImage>() is { } image) image.Color = filter == _currentFilter ? selectedButtonColor : normalButtonColor;
    }

    private void SwitchToLocal()
    {
        // The scene's own switch takes over completely when set. Otherwise the local panel is
        // toggled and this component's owner is switched off, whether or not a local panel exists.
        if (openLocalPanel is not null) { openLocalPanel(); return; }
        if (CustomLevel is not null) CustomLevel.SetActive(!CustomLevel.ActiveSelf);
        Owner.SetActive(false);
    }
}
