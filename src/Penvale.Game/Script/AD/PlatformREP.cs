using System.Text.Json;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Ads;

/// <summary>
/// The cross-promotion list: entries from a manifest (an https address of the settings), each with a title
/// and a picture, opening its page when pressed. The first successful opening of each page pays 25 coins;
/// the opened pages are kept in the engine's preferences under "REP_REWARD". Every downloaded link is
/// checked before it is opened or fetched; pictures are capped in size, pixels and time.
/// </summary>
public sealed class PlatformREP : Component, IModal
{
    public const string UsedKey = "REP_REWARD";
    public const int MaxEntries = 50;
    public const int MaxManifestBytes = 256 * 1024;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    public bool autoLoad;
    public string serverUrl = "";
    public TemplateBuilder? entryTemplate;
    public SceneObject? contentParent;
    public SceneObject? container;
    public UiText? emptyText;
    public IPageOpener? opener;
    /// <summary>Lets a test's loopback server stand in for the https manifest and pictures.</summary>
    public bool allowLoopbackHttp;

    public HashSet<string> UsedRewardUrl { get; } = new(StringComparer.Ordinal);
    public List<REPItem> Items { get; } = new();
    public bool Loaded { get; private set; }
    public Task? Loading { get; private set; }

    /// <summary>Raised once per page opened for the first time, after it has paid.</summary>
    public static event Action? OnRewardJump;

    protected override void OnStart()
    {
        Hide();
        LoadUsedUrl();
        if (autoLoad) Loading = Load();
    }

    public void LoadUsedUrl()
    {
        try
        {
            // Read on the title's first frame: walked as a document, no serializer set up for one list of texts.
            using var doc = JsonDocument.Parse(Prefs.GetString(UsedKey, "[]"), Services.StrictJson.Options);
            var list = new List<string>();
            if (doc.RootElement.ValueKind != JsonValueKind.Null)
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("expected a list of addresses, found " + doc.RootElement.ValueKind);
                foreach (var e in doc.RootElement.EnumerateArray())
                    if (Services.StrictJson.Text(e) is { } u) list.Add(u);
            }
            UsedRewardUrl.Clear();
            foreach (var u in list) UsedRewardUrl.Add(u);
        }
        catch (JsonException ex) { Log.Error("[PlatformREP] 读取已领奖链接失败: " + ex.Message); }
    }

    public void SaveUsedUrl()
    {
        Prefs.SetString(UsedKey, JsonSerializer.Serialize(UsedRewardUrl.ToList()));
        Prefs.Save();
    }

    /// <summary>Shows the panel; the first showing fetches the list.</summary>
    public void Show()
    {
        container?.SetActive(true);
        ModalStack.Current.Push(this);
        if (!Loaded && Loading is null) Loading = Load();
        RefreshEmpty();
    }

    public void Hide()
    {
        container?.SetActive(false);
        ModalStack.Current.Pop(this);
    }

    public bool IsModalOpen => container is not null && container.ActiveInHierarchy;
    public void CloseModal() => Hide();

    protected override void OnDestroy() => ModalStack.Current.Pop(this);

    private void RefreshEmpty() => emptyText?.Owner.SetActive(Items.Count == 0);

    public async Task Load()
    {
        try
        {
            var url = SafeLink.Parse(serverUrl, allowLoopbackHttp);
            if (url is null) { Log.Warning("[PlatformREP] 推荐列表地址无效或未设置"); return; }
            var result = await Http.GetAsync(url.ToString(), timeout: RequestTimeout);
            if (!result.Success) { Log.Warning("Failed to fetch REP data. " + result.StatusCode); return; }
            if (result.Bytes.Length > MaxManifestBytes) { Log.Warning("[PlatformREP] 推荐列表过大，已忽略"); return; }
            Log.Info("[PlatformREP] 获取推荐列表成功");
            var entries = JsonSerializer.Deserialize<List<REPManifestDataModel>>(result.Text) ?? new List<REPManifestDataModel>();
            if (!this.IsAlive) return;
            // A second load replaces the list rather than adding to it.
            foreach (var old in Items) if (old.IsAlive) SceneObject.Destroy(old.Owner);
            Items.Clear();
            foreach (var e in entries.Take(MaxEntries))
            {
                if (e is null || !SafeLink.IsSafePage(e.REPURL)) { Log.Warning("[PlatformREP] 已跳过无效链接"); continue; }
                if (entryTemplate is null || contentParent is null) break;
                var obj = ResourceStore.Instantiate(entryTemplate, contentParent);
                var item = obj.GetComponentInChildren<REPItem>(includeInactive: true);
                if (item is null) continue;
                item.EntryName = (e.REPName ?? "").Length > 40 ? e.REPName![..40] : e.REPName ?? "";
                item.URL = e.REPURL;
                item.OnClicked += RepItem_OnClicked;
                Items.Add(item);
                _ = GetImage(item, e.ImageURL);
            }
            Loaded = true;
            RefreshEmpty();
        }
        catch (Exception ex)
        {
            Log.Error("[PlatformREP] 加载推荐列表失败: " + ex.GetType().Name);
        }
        finally { Loading = null; }
    }

    public async Task GetImage(REPItem item, string? imageUrl)
    {
        try
        {
            var url = SafeLink.Parse(imageUrl, allowLoopbackHttp);
            if (url is null) return;
            var result = await Http.GetAsync(url.ToString(), timeout: RequestTimeout);
            if (!result.Success) { Log.Warning("Failed to fetch REP image. " + result.StatusCode); return; }
            var texture = PromoImage.Decode(result.Bytes);
            if (texture is null) { Log.Warning("[PlatformREP] 图片无法使用，已忽略"); return; }
            if (item.IsAlive) item.Image = texture;
        }
        catch (Exception ex) { Log.Error("[PlatformREP] 加载图片失败: " + ex.GetType().Name); }
    }

    public void RepItem_OnClicked(string repUrl)
    {
        if (!SafeLink.IsSafePage(repUrl)) { Log.Warning("[PlatformREP] 拒绝打开无效链接"); return; }
        Log.Info("[PlatformREP] 跳转推荐页面: " + repUrl);
        if (opener is null) { Log.Error("[PlatformREP] 无法打开页面: no opener"); return; }
        opener.Open(repUrl, (code, message) =>
        {
            if (code != 0)
            {
                Log.Error($"[PlatformREP] 打开页面失败: {code} {message}");
                Services.PopupManager.Instance?.ShowToast(AdTexts.Get("无法打开页面"), 2f);
                return;
            }
            Log.Info("[PlatformREP] 打开页面成功");
            if (UsedRewardUrl.Contains(repUrl)) return;
            if (!REPReward.Pay()) return;
            UsedRewardUrl.Add(repUrl);
            SaveUsedUrl();
            OnRewardJump?.Invoke();
        });
    }
}
