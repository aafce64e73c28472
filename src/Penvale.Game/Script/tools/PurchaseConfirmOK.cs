using Analytics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;
using TessorGames.Storage;

namespace Economy;

/// <summary>
/// On the OK button of a purchase dialog: buys stamina for coins, then goes on with the entry that failed for
/// want of stamina. The level grid, the endless button and the result screen record that entry (the static
/// Go… operations) before they try to enter, so a purchase made from the stamina panel leads straight into it.
/// </summary>
public sealed class PurchaseConfirmOK : Component
{
    public const int Price = 60;

    public int cost = Price;
    public int staminaGain = 1;
    /// <summary>Whether a pending campaign entry is charged right after the purchase.</summary>
    public bool consumeImmediatelyForLevel = true;
    public int enterCost = 1;
    public ConfirmPurchaseDialog? confirmDialog;
    public StaminaPanel? staminaPanelToClose;

    // The pending entry belongs to the running engine: a new one starts with none.
    private sealed class PendingEntry
    {
        public PostType postType;
        public int levelIndex;
        public string endlessSceneName = "";
        public int transportIndex;
        public string? transportLevelPrefab;
        public string? dazzleLevelPrefab;
    }

    private static PendingEntry Pending => Engine.Current.Services.State<PendingEntry>();

    public static PostType PendingType => Pending.postType;
    public static int PendingLevelIndex => Pending.levelIndex;

    /// <summary>A recorded entry, taken out of the static slots while its purchase runs.</summary>
    private readonly record struct Route(PostType Type, int LevelIndex, string EndlessScene, int TransportIndex, string? TransportPrefab, string? DazzlePrefab);

    private static Route TakeRoute()
    {
        var r = new Route(Pending.postType, Pending.levelIndex, Pending.endlessSceneName, Pending.transportIndex, Pending.transportLevelPrefab, Pending.dazzleLevelPrefab);
        ClearPostAction();
        return r;
    }

    /// <summary>Puts back an entry whose charge failed: the panel opens again for it.</summary>
    private static void Restore(Route r)
    {
        Pending.postType = r.Type;
        Pending.levelIndex = r.LevelIndex;
        Pending.endlessSceneName = r.EndlessScene;
        Pending.transportIndex = r.TransportIndex;
        Pending.transportLevelPrefab = r.TransportPrefab;
        Pending.dazzleLevelPrefab = r.DazzlePrefab;
    }

    protected override void OnCreate()
    {
        cost = Price;
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnOK);
        }
        if (!confirmDialog.IsAlive) confirmDialog = SceneObject.FindObjectOfType<ConfirmPurchaseDialog>(includeInactive: true);
        if (!staminaPanelToClose.IsAlive) staminaPanelToClose = StaminaPanel.Instance;
    }

    // ---- the pending entry -------------------------------------------------------------

    public static void GoLevelAfterPurchase(int levelIndex)
    {
        ClearPostAction();
        Pending.postType = PostType.Level;
        Pending.levelIndex = levelIndex;
    }

    public static void GoNextAfterPurchase()
    {
        ClearPostAction();
        Pending.postType = PostType.NextLevel;
    }

    public static void GoEndlessAfterPurchase(string endlessSceneName)
    {
        ClearPostAction();
        Pending.postType = PostType.Endless;
        Pending.endlessSceneName = endlessSceneName ?? "";
    }

    /// <summary>A portal level, by its template's name.</summary>
    public static void GoTransportLevel(int transportIndex, string? transportLevelPrefab)
    {
        ClearPostAction();
        Pending.postType = PostType.TransportLevel;
        Pending.transportIndex = transportIndex;
        Pending.transportLevelPrefab = transportLevelPrefab;
    }

    /// <summary>A dazzle level, by its template's name.</summary>
    public static void GoDazzleLevel(int dazzleIndex, string? dazzleLevelPrefab)
    {
        ClearPostAction();
        Pending.postType = PostType.DazzleLevel;
        Pending.dazzleLevelPrefab = dazzleLevelPrefab;
    }

    public static void ClearPostAction()
    {
        Pending.postType = PostType.None;
        Pending.levelIndex = 0;
        Pending.endlessSceneName = "";
        Pending.transportIndex = 0;
        Pending.transportLevelPrefab = null;
        Pending.dazzleLevelPrefab = null;
    }

    // ---- OK ----------------------------------------------------------------------------

    /// <summary>
    /// The one OK of the game's purchase dialog. A purchase made while the stamina panel is open for an entry
    /// that failed goes on into that entry (or, for the next level, closes the panels); any other question the
    /// dialog asks (the HUD's plus button, a buy button that closed the panel) runs the purchase it was shown
    /// with, so its price and the stamina cap hold.
    /// </summary>
    public void OnOK()
    {
        // The boot builds the dialog before the panel, so the panel is looked up when it is needed.
        if (!staminaPanelToClose.IsAlive) staminaPanelToClose = StaminaPanel.Instance;
        var dialog = confirmDialog;
        bool continuesEntry = Pending.postType != PostType.None && staminaPanelToClose.IsAlive && staminaPanelToClose.IsOpen;
        if (dialog.IsAlive && dialog.HasAction && !continuesEntry)
        {
            dialog.OK();
            return;
        }
        Purchase();
    }

    private void Purchase()
    {
        var stamina = StaminaManager.Instance;
        if (stamina is not null && stamina.Current >= stamina.Max)
        {
            // Whatever entry is recorded, a purchase never takes stamina above the maximum.
            Log.Info("[PurchaseConfirmOK] 体力已满，无需购买");
            ClosePanels();
            return;
        }
        var wallet = CoinManager.Instance;
        if (wallet is not null)
        {
            if (wallet.Coins < cost || !wallet.TrySpend(cost))
            {
                Log.Info($"[PurchaseConfirmOK] 金币不足，需要 {cost} 金币");
                return;
            }
        }
        else
        {
            Log.Warning("[PurchaseConfirmOK] 未找到 CoinManager，体力不扣金币直接发放");
        }
        int gain = Math.Max(staminaGain, 0);
        if (stamina is not null) gain = Math.Min(gain, stamina.Max - stamina.Current);
        stamina?.Add(gain, AnalyticsValues.STAMINA_RECOVER_PURCHASE);

        // The route ends with its purchase (closing the panel would end it too).
        var route = TakeRoute();
        switch (route.Type)
        {
            case PostType.Level: EnterCampaignLevel(route); break;
            // The player presses Next again once the panels are gone.
            case PostType.NextLevel: ClosePanels(); break;
            case PostType.Endless: EnterEndless(route); break;
            case PostType.TransportLevel: EnterSideLevel(route, LevelKind.Portal.Keys.Pending!, LevelKind.Portal.Keys.PendingTemplate!, route.TransportPrefab, LevelKind.Portal.Label); break;
            case PostType.DazzleLevel: EnterSideLevel(route, LevelKind.Dazzle.Keys.Pending!, LevelKind.Dazzle.Keys.PendingTemplate!, route.DazzlePrefab, LevelKind.Dazzle.Label); break;
            default: ClosePanels(); break;
        }
    }

    private void ClosePanels()
    {
        try { if (confirmDialog.IsAlive) confirmDialog.Hide(); } catch (Exception ex) { Log.Warning("[PurchaseConfirmOK] 关闭确认框失败: " + ex.Message); }
        try { if (staminaPanelToClose.IsAlive) staminaPanelToClose.Close(); } catch (Exception ex) { Log.Warning("[PurchaseConfirmOK] 关闭体力面板失败: " + ex.Message); }
    }

    private void EnterCampaignLevel(Route route)
    {
        var stamina = StaminaManager.Instance;
        if (consumeImmediatelyForLevel && stamina is not null && enterCost > 0)
        {
            if (!stamina.TryConsume(enterCost))
            {
                Log.Warning("[PurchaseConfirmOK] 扣除进入关卡的体力失败");
                return;
            }
            EntryTicket.MarkPaid();
        }
        ClosePanels();
        try
        {
            var loader = SceneLoader.Instance;
            if (loader is not null) loader.LoadGameLevel(route.LevelIndex);
            else Log.Warning("[PurchaseConfirmOK] 未找到 SceneLoader，无法进入关卡");
        }
        finally { ClearPostAction(); }
    }

    /// <summary>Charges the entry; on failure the stamina panel opens again and the pending entry stays.</summary>
    private bool ChargeEntry(Route route, string failure)
    {
        var stamina = StaminaManager.Instance;
        if (stamina is null) return true;
        if (!stamina.TryConsume(Math.Max(enterCost, 1)))
        {
            Log.Warning(failure);
            if (staminaPanelToClose.IsAlive) staminaPanelToClose.Open();
            Restore(route);
            return false;
        }
        EntryTicket.MarkPaid();
        return true;
    }

    private void EnterEndless(Route route)
    {
        if (string.IsNullOrEmpty(route.EndlessScene))
        {
            Log.Warning("[PurchaseConfirmOK] 无尽模式场景名为空");
            ClosePanels();
            ClearPostAction();
            return;
        }
        if (!ChargeEntry(route, "[PurchaseConfirmOK] 体力不足，取消进入无尽模式")) return;
        ClosePanels();
        var store = KeyValueDataManagerBase.Instance;
        store?.SetInt(LevelKind.Endless.Keys.Pending!, 1);
        store?.Save();
        string scene = route.EndlessScene;
        ClearPostAction();
        Engine.Current.Scenes.Load(scene);
    }

    private void EnterSideLevel(Route route, string modeKey, string prefabKey, string? template, string kind)
    {
        if (string.IsNullOrEmpty(template))
        {
            Log.Error($"[PurchaseConfirmOK] {kind}关卡预制体为空");
            ClosePanels();
            ClearPostAction();
            return;
        }
        if (!ChargeEntry(route, $"[PurchaseConfirmOK] 体力不足，无法进入{kind}关卡")) return;
        ClosePanels();
        var store = KeyValueDataManagerBase.Instance;
        store?.SetInt(modeKey, 1);
        store?.SetString(prefabKey, template);
        store?.Save();
        try
        {
            var loader = SceneLoader.Instance;
            if (loader is null) Log.Warning("[PurchaseConfirmOK] 未找到 SceneLoader，无法进入关卡");
            else if (modeKey == LevelKind.Portal.Keys.Pending) loader.LoadGameSceneForTransport();
            else loader.LoadGameSceneForDazzle();
        }
        finally { ClearPostAction(); }
    }
}
