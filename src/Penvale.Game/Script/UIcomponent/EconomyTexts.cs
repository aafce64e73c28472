using Penvale.Engine;
using Services;
using Session;

namespace Economy;

/// <summary>
/// The player texts of the stamina panel, the purchase dialogs and the sign-in window. Chinese is the key and the
/// default; the English texts join the engine's tables once, so captions kept by <see cref="SessionLabel"/> follow
/// every change of language and the texts written at run time are looked up as they are written.
/// </summary>
public static class EconomyTexts
{
    private static readonly (string zh, string en)[] English =
    {
        ("每日签到", "Daily gift"),
        ("每天可领取两次：免费一次，看广告再领一次", "Two gifts a day: one free, one more after an advert"),
        ("领取", "Claim"),
        ("看广告再领一次", "Watch an advert for another"),
        ("已领取", "Claimed"),
        ("正在加载广告...", "Loading the advert..."),
        ("广告观看未完成", "The advert was not finished"),
        ("签到成功！", "Gift claimed!"),
        ("第{0}天", "Day {0}"),
        ("金币", "Coins"),
        ("体力", "Stamina"),
        ("神秘奖励", "Mystery gift"),
        ("获取体力", "Get stamina"),
        ("无限体力", "Unlimited stamina"),
        ("5体力\n+40金币", "5 stamina\n+40 coins"),
        ("10体力\n+60金币", "10 stamina\n+60 coins"),
        ("20体力\n+88金币", "20 stamina\n+88 coins"),
        ("当日\n无限体力", "Unlimited\ntoday"),
        ("5体力+40金币", "5 stamina + 40 coins"),
        ("10体力+60金币", "10 stamina + 60 coins"),
        ("20体力+88金币", "20 stamina + 88 coins"),
        ("当日无限体力", "Unlimited stamina today"),
        ("第1次", "Advert 1"),
        ("第2次", "Advert 2"),
        ("第3次", "Advert 3"),
        ("第4次", "Advert 4"),
        ("今日第{0}次 ({1}/{2})", "Advert {0} today ({1}/{2})"),
        ("今日已完成 ({0}/{0})", "All done today ({0}/{0})"),
        ("看广告领取", "Watch an advert"),
        ("60 金币买 1 体力", "+1 for 60 coins"),
        ("购买体力", "Buy stamina"),
        ("确定", "OK"),
        ("取消", "Cancel"),
        ("花费 <color=#B07A12>{0} 金币</color>\n购买 1 点体力？", "Spend <color=#B07A12>{0} coins</color>\nfor 1 stamina?"),
        ("花费 {0} 金币购买 1 点体力？", "Spend {0} coins for 1 stamina?"),
        ("体力不足", "Not enough stamina"),
        ("剩余: {0}", "Left: {0}"),
    };

    private static readonly ChineseKeyedTexts Texts = new(English);
    private static readonly HashSet<string> Keys = English.Select(e => e.zh).ToHashSet(StringComparer.Ordinal);

    /// <summary>Whether a caption is one of these texts (and so should follow the language).</summary>
    public static bool IsKey(string zh) => Keys.Contains(zh);

    public static void Register(LocalizationTables tables) => Texts.Register(tables);

    /// <summary>The text for the current locale; the Chinese key itself when there is no engine or no entry.</summary>
    public static string Get(string zh) => Texts.Get(zh);

    public static string Format(string zh, params object[] args) => string.Format(Get(zh), args);
}
