using Penvale.Engine;
using Services;

namespace Personalization;

/// <summary>
/// The player texts of the skins screen and the lottery. Chinese is the key and the default; the English texts
/// join the engine's tables once. The skins' own names come from the catalogue, which enters them as it loads.
/// </summary>
public static class PersonalizationTexts
{
    private static readonly (string zh, string en)[] English =
    {
        ("皮肤", "Skins"),
        ("车身", "Bodies"),
        ("轮胎", "Wheels"),
        ("画线", "Lines"),
        ("背景", "Backgrounds"),
        ("抽奖", "Lucky chest"),
        ("宝箱抽奖", "Lucky chest"),
        ("单抽", "Draw 1"),
        ("十连抽", "Draw 10"),
        ("规则", "Rules"),
        ("抽奖规则", "Chest rules"),
        ("确定", "OK"),
        ("再抽一次", "Draw again"),
        ("抽奖中...", "Drawing..."),
        ("获得 {0}/{1} 个物品", "Item {0} of {1}"),
        ("获得 {0} 个物品", "{0} items won"),
        ("获得 {0} 个物品，{1} 个金币", "{0} items, {1} coin prizes"),
        ("获得 {0} 个金币", "{0} coin prizes"),
        ("看广告", "Watch"),
        ("已装备", "Equipped"),
        ("未拥有", "Locked"),
        ("金币不足", "Not enough coins"),
        ("广告观看未完成", "The advert was not finished"),
        ("已解锁", "Unlocked"),
        ("当前装备", "Equipped now"),
        ("{0}小车:{1}%", "{0} body: {1}%"),
        ("{0}轮胎:{1}%", "{0} wheel: {1}%"),
        ("{0}画线:{1}%", "{0} line: {1}%"),
        ("{0}背景:{1}%", "{0} background: {1}%"),
        ("金币:{0}%", "Coins: {0}%"),
        (LotteryHelpUI.GuaranteeNote, "Note: after every 10 new wheels, lines or backgrounds (15 new bodies), the next draw of that kind is an S skin; a skin you own is never drawn again."),
    };

    private static readonly ChineseKeyedTexts Texts = new(English);

    public static void Register(LocalizationTables tables) => Texts.Register(tables);

    /// <summary>The text for the current locale; the Chinese key itself when there is no engine or no entry.</summary>
    public static string Get(string zh) => Texts.Get(zh);

    public static string Format(string zh, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(zh), args);

    /// <summary>Enters a skin's two names (the catalogue calls it for every skin it loads).</summary>
    public static void AddName(string zh, string en)
    {
        if (!Engine.HasCurrent || string.IsNullOrEmpty(zh)) return;
        var t = Engine.Current.Localization;
        Register(t);
        t.Set("zh", zh, zh);
        if (!string.IsNullOrEmpty(en)) t.Set("en", zh, en);
    }
}
