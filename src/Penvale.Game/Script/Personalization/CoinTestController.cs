/*
 * Runs one developer test for each key press. OnUpdate polls the keys and calls a static method,
 * which looks up the live managers through their Instance properties and reports to the log. The
 * tests differ in what they touch: 2, 4 and 6 only read, 1 changes the wallet, 3 and 7 change both
 * the save and the running skin manager, while 5 and M empty the save. Key 6 is meant to follow
 * key 5, since it reads the values that 5 writes.
 */
using Economy;
using Penvale.Engine;
using Services;

namespace Personalization;

/// <summary>
/// Developer keys for coins, skin ownership, the guarantee counters and the save document (digits 1 to 7 and M),
/// every report in the log under "[测试]". It acts only when <see cref="allowed"/> is set, which the scene sets
/// from <see cref="DeveloperKeys.Enabled"/>.
/// </summary>
public sealed class CoinTestController : Component
{
    /// <summary>
    /// False unless something sets it, so a controller added without that step ignores every key.
    /// </summary>
    public bool allowed;

    /// <summary>
    /// The checks are independent, so keys pressed in the same frame all act, in the order written
    /// here.
    /// </summary>
    protected override void OnUpdate()
    {
        if (!allowed) return;
        if (Input.GetKeyDown(Key.Alpha1)) AddCoins();
        if (Input.GetKeyDown(Key.Alpha2)) ListItems();
        if (Input.GetKeyDown(Key.Alpha3)) ResetCounters();
        if (Input.GetKeyDown(Key.Alpha4)) CheckSaves();
        if (Input.GetKeyDown(Key.Alpha5)) ForceSave();
        if (Input.GetKeyDown(Key.Alpha6)) ReadBack();
        if (Input.GetKeyDown(Key.Alpha7)) UnlockOne();
        if (Input.GetKeyDown(Key.M)) ClearAll();
    }

    /// <summary>
    /// Coins go in through the wallet's own AddCoins, and without a wallet nothing but the warning
    /// happens.
    /// </summary>
    private static void AddCoins()
    {
        var w = CoinManager.Instance;
        if (w is null) { Log.Warning("[测试] CoinManager未找到，无法添加金币"); return; }
        w.AddCoins(1000);
        Log.Info("[测试] 添加了1000金币");
    }

    private static void ListItems()
    {
        var pm = PersonalizationManager.Instance;
        if (pm is null) { Log.Warning("[测试] PersonalizationManager未找到"); return; }
        Log.Info("[测试] 物品解锁状态:");
        foreach (var i in pm.allItems) Log.Info($"  {i.category}.{i.name} ({i.GetGradeName()}): {(i.isUnlocked ? "已解锁" : "未解锁")}");
        Log.Info($"[测试] 保底计数器: Body={pm.bodyGuaranteeCount}, Wheel={pm.wheelGuaranteeCount}, Line={pm.lineGuaranteeCount}, Background={pm.backgroundGuaranteeCount}");
    }

    /// <summary>
    /// The manager holds its own copies of the counters, so both sides are set to zero. With only
    /// the save reset, the running game would go on counting from the old values; with only the
    /// fields reset, the old values would still be stored.
    /// </summary>
    private static void ResetCounters()
    {
        var pm = PersonalizationManager.Instance;
        if (pm is null) { Log.Warning("[测试] PersonalizationManager未找到"); return; }
        Log.Info("[测试] 重置保底计数（不影响已解锁物品）");
        var s = SaveManager.Instance;
        foreach (var k in new[] { PersonalizationManager.BodyCountKey, PersonalizationManager.WheelCountKey, PersonalizationManager.LineCountKey, PersonalizationManager.BackgroundCountKey }) s.SaveInt(k, 0);
        pm.bodyGuaranteeCount = pm.wheelGuaranteeCount = pm.lineGuaranteeCount = pm.backgroundGuaranteeCount = 0;
        Log.Info("[测试] 保底计数已重置，物品解锁状态保持不变");
    }

    /// <summary>
    /// Reads only. An item with an empty id is counted and reported as an error whether owned or
    /// not, because the id is what its unlock key is built from.
    /// </summary>
    private static void CheckSaves()
    {
        var pm = PersonalizationManager.Instance;
        if (pm is null) { Log.Warning("[测试] PersonalizationManager未找到"); return; }
        Log.Info("[测试] 开始物品保存功能测试");
        int owned = 0, empty = 0;
        foreach (var i in pm.allItems)
        {
            if (string.IsNullOrEmpty(i.id)) { Log.Error($"[测试] 物品ID为空: {i.category}.{i.name}"); empty++; }
            if (i.isUnlocked) { Log.Info($"[测试] 已解锁物品: {i.category}.{i.name} (ID: {i.id}, 品级: {i.GetGradeName()})"); owned++; }
            else Log.Info($"[测试] 未解锁物品: {i.category}.{i.name} (ID: {i.id}, 品级: {i.GetGradeName()})");
        }
        Log.Info($"[测试] 当前共有 {owned} 个已解锁物品，{empty} 个物品ID为空");
        SaveManager.Instance.PrintSaveDataStats();
        Log.Info("[测试] SaveManager初始化状态: " + (SaveManager.Instance.IsInitialized ? "已初始化" : "未初始化"));
    }

    /// <summary>
    /// Empties the save before writing the four test values, so stored progress is lost with this
    /// key just as with M.
    /// </summary>
    private static void ForceSave()
    {
        var s = SaveManager.Instance;
        Log.Info("[测试] 开始强制保存测试");
        s.ClearAll();
        s.SaveString("Test_String", "Hello World");
        s.SaveInt("Test_Int", 42);
        s.SaveFloat("Test_Float", 3.14f);
        s.SaveBool("Test_Bool", true);
        Log.Info("[测试] 测试数据保存完成");
        s.PrintSaveDataStats();
        Log.Info("[测试] 注意：重启游戏后按键4来验证持久化保存");
    }

    /// <summary>
    /// The fallbacks differ from what ForceSave writes, so a missing value shows: stored data
    /// prints Hello World, 42, 3.14 and True, missing data prints Default, 0, 0 and False.
    /// </summary>
    private static void ReadBack()
    {
        var s = SaveManager.Instance;
        Log.Info("[测试] 开始数据持久化测试");
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[测试] 当前内存中的数据: String={0}, Int={1}, Float={2}, Bool={3}",
            s.LoadString("Test_String", "Default"), s.LoadInt("Test_Int", 0), s.LoadFloat("Test_Float", 0f), s.LoadBool("Test_Bool", false)));
        s.PrintSaveDataStats();
    }

    /// <summary>
    /// Unlocks the first locked item in list order, without a draw, a payment or a change to the
    /// guarantee counters. Items without an id are passed over, since they have no save key of
    /// their own.
    /// </summary>
    private static void UnlockOne()
    {
        var pm = PersonalizationManager.Instance;
        if (pm is null) { Log.Warning("[测试] PersonalizationManager未找到"); return; }
        Log.Info("[测试] 开始物品解锁保存测试");
        var item = pm.allItems.FirstOrDefault(i => !i.isUnlocked && !string.IsNullOrEmpty(i.id));
        if (item is null) { Log.Warning("[测试] 没有找到可测试的未解锁物品"); return; }
        Log.Info("[测试] 找到测试物品: " + item.name + " (ID: " + item.id + ")");
        // The flag makes the running game treat the skin as owned; the save entry below records it
        // under the prefix plus the id.
        item.isUnlocked = true;
        string key = PersonalizationManager.UnlockedPrefix + item.id;
        SaveManager.Instance.SaveBool(key, true);
        Log.Info("[测试] 手动解锁并保存物品: " + key + " = true");
        // Read with a fallback of false, so true here means the key was really found.
        Log.Info($"[测试] 立即验证保存结果: {key} = {SaveManager.Instance.LoadBool(key, false)}");
        SaveManager.Instance.PrintSaveDataStats();
    }

    /// <summary>
    /// Only the save manager is called here. Skins and counters already loaded are not reset by
    /// this method, which is why the log asks for a restart.
    /// </summary>
    private static void ClearAll()
    {
        var s = SaveManager.Instance;
        Log.Warning("[测试] ⚠️ 危险操作：即将清空所有保存数据");
        s.PrintSaveDataStats();
        s.ClearAll();
        Log.Info("[测试] ✅ 所有保存数据已清空");
        s.PrintSaveDataStats();
        Log.Warning("[测试] 所有游戏进度已重置");
        Log.Info("[测试] 请重启游戏以完全应用更改");
    }
}
