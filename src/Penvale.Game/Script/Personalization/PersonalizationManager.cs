using System.Globalization;
using Ads;
using Analytics;
using Economy;
using Penvale.Engine;
using PlayWorld;
using Scenes;
using Services;
using TessorGames.Storage;

namespace Personalization;

/// <summary>
/// The skin service: the catalogue, which skins the player owns and which one each category wears, all kept in
/// the save document; it unlocks skins for every source (lottery, advert, coins, sign-in), equips them and tells
/// the cars, the pen and the backgrounds. It also makes the lottery's draws (odds, pool and guarantee).
/// Payments and unlocks that belong together are written in one save of the store, so a kill at any moment
/// keeps both or neither.
/// </summary>
public sealed class PersonalizationManager : Component
{
    public static PersonalizationManager? Instance => Singleton.Get(ServiceTable.Personalization);

    public const int BodyGuaranteeThreshold = 15, WheelGuaranteeThreshold = 10, LineGuaranteeThreshold = 10, BackgroundGuaranteeThreshold = 10;
    public const string BodyKey = "Personalization_Body", WheelKey = "Personalization_Wheel", LineKey = "Personalization_Line", BackgroundKey = "Personalization_Background";
    public const string UnlockedPrefix = "Unlocked_";
    public const string BodyCountKey = "BodyGuaranteeCount", WheelCountKey = "WheelGuaranteeCount", LineCountKey = "LineGuaranteeCount", BackgroundCountKey = "BackgroundGuaranteeCount";

    /// <summary>Odds of the draw's category (Body, Wheel, Line, Background, Coin) and grade (S, A, B).</summary>
    public static readonly float[] CategoryOdds = { 0.05f, 0.15f, 0.15f, 0.15f, 0.5f };
    public static readonly float[] GradeOdds = { 0.05f, 0.35f, 0.6f };
    public const float CoinPrizeP = 1f / 19f;
    public const int CoinPrizeMax = 200, CoinPrizeMin = 0;

    public readonly List<PersonalizationItem> allItems = new();
    public PersonalizationItem? currentBody, currentWheel, currentLine, currentBackground;
    public int bodyGuaranteeCount, wheelGuaranteeCount, lineGuaranteeCount, backgroundGuaranteeCount;

    /// <summary>Raised when a line skin is equipped (also the one already worn).</summary>
    public event Action? onLineChanged;
    /// <summary>Raised after a skin became owned, from any source.</summary>
    public event Action<PersonalizationItem>? onItemUnlocked;

    /// <summary>The draws' random source; a test may put a seeded one here.</summary>
    public Random random = new();
    /// <summary>Where the catalogue is read from (a test may point it at a fixture folder before the service is created).</summary>
    public string catalogueRoot = SkinCatalogue.Root;

    private bool stateLoaded;

    private static SaveManager Save => SaveManager.Instance;

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.Personalization)) return;
        if (allItems.Count == 0) LoadItemsFromResources();
    }

    protected override void OnStart()
    {
        if (Singleton.Holds(this, ServiceTable.Personalization) && !stateLoaded) LoadCurrentSelections();
    }

    protected override void OnDestroy() => Singleton.Release(this, ServiceTable.Personalization);

    public bool HasLineListeners => onLineChanged is not null;

    // ---- the catalogue -----------------------------------------------------------------------

    /// <summary>Reads the catalogue into <see cref="allItems"/>: a skin without an id, or with an id taken already, is left out with an error.</summary>
    public void LoadItemsFromResources()
    {
        allItems.Clear();
        int skippedEmpty = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var so in BootReadAhead.SkinAssets(Engine.Current.Resources, catalogueRoot))
        {
            var item = so.CreateRuntimeItem(false);
            if (string.IsNullOrEmpty(item.id))
            {
                Log.Error(F("[PersonalizationManager] 物品ID为空: {0}.{1}，跳过此物品", so.category, so.Name));
                skippedEmpty++;
                continue;
            }
            if (!seen.Add(item.id))
            {
                // Two skins under one id would share one ownership key: the first one keeps it.
                Log.Error(F("[PersonalizationManager] 物品ID重复: {0}（{1}.{2}），跳过此物品", item.id, so.category, so.Name));
                continue;
            }
            PersonalizationTexts.AddName(so.Name, so.NameEn);
            allItems.Add(item);
        }
        Log.Info(F("[PersonalizationManager] 从Resources加载了 {0} 个个性化物品（预期{3}个），跳过了 {1} 个ID为空的物品，来自 {2} 个分类文件夹",
            allItems.Count, skippedEmpty, SkinCatalogue.Folders.Length, SkinCatalogue.Expected));
    }

    public List<PersonalizationItem> GetItemsByCategory(PersonalizationCategory category) => allItems.Where(i => i.category == category).ToList();

    /// <summary>The catalogue's record of an id, or none.</summary>
    public PersonalizationItem? FindItem(string? id) => string.IsNullOrEmpty(id) ? null : allItems.FirstOrDefault(i => i.id == id);

    public PersonalizationItem? GetCurrentItem(PersonalizationCategory category)
    {
        var current = category switch
        {
            PersonalizationCategory.Body => currentBody,
            PersonalizationCategory.Wheel => currentWheel,
            PersonalizationCategory.Line => currentLine,
            PersonalizationCategory.Background => currentBackground,
            _ => null,
        };
        if (current is not null || category == PersonalizationCategory.Coin || !Enum.IsDefined(category)) return current;
        return allItems.FirstOrDefault(i => i.category == category && i.isUnlocked);
    }

    // ---- saved state -------------------------------------------------------------------------

    /// <summary>Reads the counters, the ownership and the equipped skins from the save document.</summary>
    public void LoadCurrentSelections()
    {
        stateLoaded = true;
        var save = Save;
        if (!save.IsInitialized) { Log.Error("[PersonalizationManager] SaveManager未初始化，无法加载数据"); return; }
        // A hand-edited counter below zero would postpone the guarantee for ever.
        bodyGuaranteeCount = Math.Max(0, save.LoadInt(BodyCountKey, 0));
        wheelGuaranteeCount = Math.Max(0, save.LoadInt(WheelCountKey, 0));
        lineGuaranteeCount = Math.Max(0, save.LoadInt(LineCountKey, 0));
        backgroundGuaranteeCount = Math.Max(0, save.LoadInt(BackgroundCountKey, 0));
        LoadUnlockedItems();
        LoadCurrentItemSelections();
    }

    private void LoadUnlockedItems()
    {
        var save = Save;
        foreach (var item in allItems)
        {
            if (string.IsNullOrEmpty(item.id)) { Log.Error(F("[PersonalizationManager] 物品ID为空，跳过: {0}.{1}", item.category, item.name)); continue; }
            string key = UnlockedPrefix + item.id;
            bool saved = save.LoadBool(key, false);
            item.isUnlocked = saved || item.isUnlocked;
            if (item.isUnlocked && !saved) save.SaveBool(key, true);
        }
        foreach (var key in save.BoolKeysStartingWith(UnlockedPrefix))
            if (FindItem(key[UnlockedPrefix.Length..]) is null)
                Log.Warning("[PersonalizationManager] 存档中的已拥有物品不在目录中，保留存档但忽略: " + key);
    }

    private void LoadCurrentItemSelections()
    {
        currentBody = currentWheel = currentLine = currentBackground = null;
        var save = Save;
        foreach (var (category, key) in SelectionKeys)
        {
            string id = save.LoadString(key, "");
            if (id.Length == 0) continue;
            var item = allItems.FirstOrDefault(i => i.id == id && i.category == category && i.isUnlocked);
            if (item is null)
            {
                // A removed skin or an edited file: the save keeps the id, this run shows the category's default.
                Log.Warning(F("[PersonalizationManager] 已保存的装备 {0} = {1} 不在目录中或未拥有，改用默认物品", key, id));
                continue;
            }
            SetCurrent(category, item);
        }
        foreach (var (category, _) in SelectionKeys)
        {
            if (Current(category) is not null) continue;
            var mine = allItems.Where(i => i.category == category && i.isUnlocked);
            SetCurrent(category, mine.FirstOrDefault(i => i.isUnlockedByDefault) ?? mine.FirstOrDefault());
        }
        ShowBackground();
    }

    // The background images look at the equipped background only when told, not every frame.
    private static void ShowBackground()
    {
        foreach (var b in SceneObject.FindObjectsOfType<BackgroundSet>(includeInactive: true)) b.UpdateBackground();
    }

    private static readonly (PersonalizationCategory category, string key)[] SelectionKeys =
    {
        (PersonalizationCategory.Body, BodyKey), (PersonalizationCategory.Wheel, WheelKey),
        (PersonalizationCategory.Line, LineKey), (PersonalizationCategory.Background, BackgroundKey),
    };

    private PersonalizationItem? Current(PersonalizationCategory c) => c switch
    {
        PersonalizationCategory.Body => currentBody,
        PersonalizationCategory.Wheel => currentWheel,
        PersonalizationCategory.Line => currentLine,
        PersonalizationCategory.Background => currentBackground,
        _ => null,
    };

    private void SetCurrent(PersonalizationCategory c, PersonalizationItem? item)
    {
        switch (c)
        {
            case PersonalizationCategory.Body: currentBody = item; break;
            case PersonalizationCategory.Wheel: currentWheel = item; break;
            case PersonalizationCategory.Line: currentLine = item; break;
            case PersonalizationCategory.Background: currentBackground = item; break;
        }
    }

    // ---- owning ------------------------------------------------------------------------------

    /// <summary>Marks a skin owned and keeps it in the save document; a newly owned skin raises its category's guarantee counter.</summary>
    public void UnlockItem(PersonalizationItem item)
    {
        if (item is null || item.isUnlocked) return;
        if (string.IsNullOrEmpty(item.id)) { Log.Error(F("[PersonalizationManager] 物品ID为空，无法解锁: {0}.{1}", item.category, item.name)); return; }
        item.isUnlocked = true;
        string key = UnlockedPrefix + item.id;
        var save = Save;
        if (!save.IsInitialized) { Log.Error("[PersonalizationManager] SaveManager未初始化！无法保存物品解锁状态: " + key); return; }
        try
        {
            save.SaveBool(key, true);
            if (!save.LoadBool(key, false))
            {
                Log.Error("[PersonalizationManager] 保存验证失败！重新尝试保存: " + key);
                save.SaveBool(key, true);
                Log.Info(F("[PersonalizationManager] 重试保存验证结果: {0} = {1}", key, save.LoadBool(key, false)));
            }
        }
        catch (Exception ex)
        {
            Log.Error("[PersonalizationManager] 保存物品解锁状态时发生异常: " + key + ", 异常: " + ex.Message);
        }
        UpdateGuaranteeCounter(item.category);
        onItemUnlocked?.Invoke(item);
    }

    private void UpdateGuaranteeCounter(PersonalizationCategory category)
    {
        var save = Save;
        switch (category)
        {
            case PersonalizationCategory.Body:
                save.SaveInt(BodyCountKey, ++bodyGuaranteeCount);
                Log.Info(F("[PersonalizationManager] 车身保底计数: {0}/{1}", bodyGuaranteeCount, BodyGuaranteeThreshold));
                break;
            case PersonalizationCategory.Wheel:
                save.SaveInt(WheelCountKey, ++wheelGuaranteeCount);
                Log.Info(F("[PersonalizationManager] 轮胎保底计数: {0}/{1}", wheelGuaranteeCount, WheelGuaranteeThreshold));
                break;
            case PersonalizationCategory.Line:
                save.SaveInt(LineCountKey, ++lineGuaranteeCount);
                Log.Info(F("[PersonalizationManager] 线段保底计数: {0}/{1}", lineGuaranteeCount, LineGuaranteeThreshold));
                break;
            case PersonalizationCategory.Background:
                save.SaveInt(BackgroundCountKey, ++backgroundGuaranteeCount);
                Log.Info(F("[PersonalizationManager] 背景保底计数: {0}/{1}", backgroundGuaranteeCount, BackgroundGuaranteeThreshold));
                break;
        }
    }

    /// <summary>
    /// Unlocks the skin with this id and writes it at once; true when the player owns it afterwards. Owning it
    /// already changes nothing, so a reward reported twice gives the skin once. The advert service calls this
    /// when a skin's video completes, whether or not the skins screen is still open.
    /// </summary>
    public bool UnlockSkinById(string? id)
    {
        var item = FindItem(id);
        if (item is null) { Log.Warning("[PersonalizationManager] 没有这个皮肤，无法解锁: " + id); return false; }
        if (item.isUnlocked) return true;
        UnlockItem(item);
        KeyValueDataManagerBase.Instance?.Save();
        return item.isUnlocked;
    }

    /// <summary>
    /// Buys a coin skin: the price and the skin are written in one save of the store, so the coins are never
    /// gone without the skin. False (nothing spent) when it is not for sale, owned already or too dear.
    /// </summary>
    public bool TryBuyWithCoins(PersonalizationItem item)
    {
        var wallet = CoinManager.Instance;
        if (item is null || item.isUnlocked || item.unlockType != SkinUnlockType.GoldPurchase || item.goldPrice <= 0) return false;
        if (wallet is null) { Log.Warning("[PersonalizationItemButton] CoinManager 未找到"); return false; }
        if (wallet.Coins < item.goldPrice) { Log.Info("[PersonalizationItemButton] 金币不足"); return false; }
        // The balance was checked just above on this thread, so the spend goes through; its save carries the unlock.
        Save.WithoutFlush(() => UnlockItem(item));
        wallet.TrySpend(item.goldPrice);
        AnalyticsManager.Instance.TrackGoldSpent(item.goldPrice, "skins");
        return true;
    }

    /// <summary>
    /// Shows a rewarded video for an advert skin; the service itself unlocks the skin when the video completes, so
    /// closing the screen meanwhile loses nothing. <paramref name="done"/> hears whether the skin was won.
    /// </summary>
    public bool WatchAdvertFor(PersonalizationItem item, Action<bool>? done = null)
    {
        if (item is null || item.isUnlocked || item.unlockType != SkinUnlockType.AdReward) return false;
        if (!SkinAdUnlock.Watch(item.id, done))
        {
            Log.Warning("[PersonalizationItemButton] AdManager 未找到，无法观看广告");
            return false;
        }
        return true;
    }

    // ---- equipping ---------------------------------------------------------------------------

    public void SelectItem(PersonalizationItem item)
    {
        if (item is null || !item.isUnlocked) return;
        if (string.IsNullOrEmpty(item.id)) { Log.Error(F("[PersonalizationManager] 物品ID为空，无法选择: {0}.{1}", item.category, item.name)); return; }
        var save = Save;
        switch (item.category)
        {
            case PersonalizationCategory.Body:
                currentBody = item; save.SaveString(BodyKey, item.id); break;
            case PersonalizationCategory.Wheel:
                currentWheel = item; save.SaveString(WheelKey, item.id); break;
            case PersonalizationCategory.Line:
                currentLine = item; save.SaveString(LineKey, item.id);
                onLineChanged?.Invoke();
                break;
            case PersonalizationCategory.Background:
                currentBackground = item; save.SaveString(BackgroundKey, item.id);
                ShowBackground();
                break;
        }
        if (item.category is PersonalizationCategory.Body or PersonalizationCategory.Wheel)
            foreach (var car in SceneObject.FindObjectsOfType<CarController>(includeInactive: true)) car.ApplyPersonalization();
        TrackEquipClick();
    }

    private void TrackEquipClick()
    {
        var decorations = new Dictionary<string, bool>();
        var boxes = new Dictionary<string, bool>();
        if (currentBody is not null) decorations[currentBody.id] = true;
        if (currentWheel is not null) decorations[currentWheel.id] = true;
        if (currentLine is not null) boxes[currentLine.id] = true;
        if (currentBackground is not null) boxes[currentBackground.id] = true;
        AnalyticsManager.Instance.TrackEquipDecorationClick(decorations, boxes);
    }

    // ---- the lottery -------------------------------------------------------------------------

    /// <summary>
    /// Pays for a batch of draws and makes them all: the skins won are unlocked (one batch never gives a skin
    /// twice), the coin prizes added, and the price, the prizes, the unlocks and the guarantee counters reach the
    /// store in one save. None, with nothing charged, when the wallet is missing or short.
    /// </summary>
    public List<LotteryResult>? DrawBatch(int count, int cost)
    {
        var wallet = CoinManager.Instance;
        if (wallet is null || count < 1 || wallet.Coins < cost) return null;
        var results = new List<LotteryResult>(count);
        long prizes = 0;
        Save.WithoutFlush(() =>
        {
            for (int i = 0; i < count; i++)
            {
                var r = DrawLotteryItem();
                if (r.item is { isUnlocked: false } skin) UnlockItem(skin);
                if (r.isCoin) prizes += r.coinAmount;
                results.Add(r);
            }
        });
        long net = prizes - cost;
        if (net > 0) wallet.AddCoins((int)Math.Min(net, int.MaxValue));
        else if (net < 0) wallet.TrySpend((int)-net);
        KeyValueDataManagerBase.Instance?.Save();
        var analytics = AnalyticsManager.Instance;
        analytics.TrackGoldSpent(cost, "skins");
        foreach (var r in results) if (r.isCoin) analytics.TrackGoldEarned(r.coinAmount, "lottery");
        return results;
    }

    /// <summary>One draw: a category by the odds, then a grade (S when the category's guarantee is due), then a skin not yet owned; coins otherwise.</summary>
    public LotteryResult DrawLotteryItem()
    {
        var category = GetRandomCategory();
        if (category != PersonalizationCategory.Coin)
        {
            var grade = GetRandomGrade(category);
            var skin = GetItemByCategoryAndGrade(category, grade);
            if (skin is not null) return new LotteryResult { item = skin, category = category, grade = grade };
        }
        return new LotteryResult { isCoin = true, coinAmount = GenerateGeometric(CoinPrizeP, CoinPrizeMax, CoinPrizeMin), category = PersonalizationCategory.Coin };
    }

    private float Uniform() => (float)random.NextDouble();

    private PersonalizationCategory GetRandomCategory() => (PersonalizationCategory)Walk(CategoryOdds, Uniform(), 0);

    private ItemGrade GetRandomGrade(PersonalizationCategory category) =>
        CheckGuarantee(category) ? ItemGrade.S : (ItemGrade)Walk(GradeOdds, Uniform(), (int)ItemGrade.B);

    /// <summary>The first index whose running sum of the odds reaches u; the fallback when none does.</summary>
    internal static int Walk(float[] odds, float u, int fallback)
    {
        float sum = 0f;
        for (int i = 0; i < odds.Length; i++)
        {
            sum += odds[i];
            if (sum >= u) return i;
        }
        return fallback;
    }

    private bool CheckGuarantee(PersonalizationCategory category)
    {
        var save = Save;
        switch (category)
        {
            case PersonalizationCategory.Body when bodyGuaranteeCount >= BodyGuaranteeThreshold:
                bodyGuaranteeCount = 0; save.SaveInt(BodyCountKey, 0);
                Log.Info("[PersonalizationManager] 车身保底触发，重置计数器");
                return true;
            case PersonalizationCategory.Wheel when wheelGuaranteeCount >= WheelGuaranteeThreshold:
                wheelGuaranteeCount = 0; save.SaveInt(WheelCountKey, 0);
                Log.Info("[PersonalizationManager] 轮胎保底触发，重置计数器");
                return true;
            case PersonalizationCategory.Line when lineGuaranteeCount >= LineGuaranteeThreshold:
                lineGuaranteeCount = 0; save.SaveInt(LineCountKey, 0);
                Log.Info("[PersonalizationManager] 线段保底触发，重置计数器");
                return true;
            case PersonalizationCategory.Background when backgroundGuaranteeCount >= BackgroundGuaranteeThreshold:
                backgroundGuaranteeCount = 0; save.SaveInt(BackgroundCountKey, 0);
                Log.Info("[PersonalizationManager] 背景保底触发，重置计数器");
                return true;
            default:
                return false;
        }
    }

    private PersonalizationItem? GetItemByCategoryAndGrade(PersonalizationCategory category, ItemGrade grade)
    {
        var candidates = allItems.Where(i => i.category == category && i.grade == grade && !i.isUnlocked && !i.excludeFromLottery).ToList();
        if (candidates.Count == 0)
        {
            Log.Info(F("[PersonalizationManager] {0}.{1}品级的物品都已解锁，尝试其他品级", category, GradeName(grade)));
            candidates = allItems.Where(i => i.category == category && !i.isUnlocked && !i.excludeFromLottery).ToList();
        }
        if (candidates.Count == 0)
        {
            Log.Warning(F("[PersonalizationManager] {0}类别的所有物品都已解锁", category));
            return null;
        }
        var pick = candidates[random.Next(candidates.Count)];
        Log.Info(F("[PersonalizationManager] 选中物品: {0}.{1} ({2}品级)", pick.category, pick.name, pick.GetGradeName()));
        return pick;
    }

    private static string GradeName(ItemGrade g) => g switch { ItemGrade.S => "S", ItemGrade.A => "A", _ => "B" };

    /// <summary>Trials up to the first success with probability <paramref name="p"/>, clamped to [min, max].</summary>
    public int GenerateGeometric(float p, int max, int min)
    {
        float u = 0.000001f + (float)random.NextDouble() * (1f - 0.000001f);
        float k = MathF.Floor(MathF.Log(u) / MathF.Log(1f - p));
        int n = float.IsFinite(k) && k < int.MaxValue ? (int)k + 1 : int.MinValue + 1;
        return n < min ? min : n > max ? max : n;
    }

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
