/*
 * Holds the level session's Chinese and English text pairs and looks them up by their Chinese
 * wording. The table feeds one ChineseKeyedTexts, which does the registering and the lookup;
 * Format adds a number to a text fetched that way. Register puts the English into the given
 * engine's tables.
 */
using Penvale.Engine;
using Services;

namespace Session;

/// <summary>
/// The level session's player texts: Chinese is the key and the default; the other locale's texts are added
/// to the engine's tables once, and screens read them through <see cref="Get"/>.
/// </summary>
public static class SessionTexts
{
    /// <summary>
    /// The Chinese side is the lookup key, so it has to match the caller's string exactly,
    /// including line breaks and placeholders; the tutorial overlay, for one, repeats its note word
    /// for word. Keep the same {0} formats on both sides, since Format fills whichever text comes
    /// back. The price of 200 coins is plain text here, so changing it means editing both
    /// languages.
    /// </summary>
    private static readonly (string zh, string en)[] English =
    {
        ("尝试次数：", "Attempts: "),
        ("提示", "Hint"),
        ("返回", "Back"),
        ("重玩", "Retry"),
        ("下一关", "Next"),
        ("过关！", "Cleared!"),
        ("新纪录", "New record"),
        ("失败了", "Failed"),
        ("小车都开出了画面", "Every car left the screen"),
        ("剩余墨水：{0:F1}%", "Ink left: {0:F1}%"),
        ("历史最佳：{0:F1}%", "Best: {0:F1}%"),
        ("剩余炸弹：{0:F0}", "Bombs left: {0:F0}"),
        ("历史最佳：{0:F0}", "Best: {0:F0}"),
        ("获得金币 +{0}", "Coins +{0}"),
        ("无动力", "No engine"),
        ("炸弹", "Bombs"),
        ("画一条线，让小车开到同色的旗子。\n墨水有限，按开始键出发。", "Draw a line so each car reaches its flag.\nInk is limited; press start to go."),
        ("玩法", "How to play"),
        ("墨水", "Ink"),
        ("新道具解锁", "New tool unlocked"),
        ("需要重新测试", "Test it again"),
        ("关卡在最后测试通过后已被修改。要更新已发布版本，请重新游玩并完成测试。", "The level changed after its last passed test. To update the published version, play it through again."),
        ("更新已发布关卡", "Update the published level"),
        ("此关卡已发布。确定要更新已发布版本吗？（消耗：0 金币）", "This level is published. Update the published version? (costs 0 coins)"),
        ("更新", "Update"),
        ("金币不足", "Not enough coins"),
        ("发布关卡需要200金币，您的金币不足。", "Publishing a level takes 200 coins; you have fewer."),
        ("发布关卡", "Publish level"),
        ("发布关卡需要消耗200金币，确定要发布吗？", "Publishing takes 200 coins. Publish now?"),
        ("发布", "Publish"),
        ("发布失败", "Not published"),
        ("保存关卡文件失败，请重试。", "The level file could not be saved; try again."),
        ("发布成功", "Published"),
        ("关卡已成功发布到服务器！", "The level is on the server now!"),
        ("关卡发布失败：", "Publishing failed: "),
        ("未知错误", "unknown error"),
        ("取消", "Cancel"),
        ("恭喜通关", "Well done"),
        ("恭喜您通过所有道具教程关卡。", "You have cleared every tool tutorial."),
        ("恭喜您通过所有主线关卡，您已解锁无尽模式。", "You have cleared every campaign level: endless play is open."),
        ("恭喜！你已解锁【炸弹】道具！\n可在主线关卡中使用它。", "Well done! You unlocked the bomb.\nUse it in campaign levels."),
        ("确定", "OK"),
        ("开始游戏", "Start"),
        ("模式选择", "Modes"),
        ("主线关卡", "Campaign"),
        ("教程", "Tutorial"),
        ("传送门", "Portals"),
        ("炸弹关卡", "Bomb levels"),
        ("眼花缭乱", "Dazzle"),
        ("无尽模式", "Endless"),
        ("自制关卡", "My levels"),
        ("关卡编辑器", "Level editor"),
        ("选择关卡", "Choose a level"),
        ("道具教程", "Tool tutorial"),
        ("主菜单", "Main menu"),
        ("看广告", "Watch"),
        ("关闭", "Close"),
        ("通关所有主线关卡后解锁无尽模式", "Clear every campaign level to open endless play"),
        ("暂无关卡", "No levels yet"),
    };

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below
    /// English, or it would be given null.
    /// </summary>
    private static readonly ChineseKeyedTexts Texts = new(English);

    /// <summary>Adds the English texts to the engine's tables (once per engine).</summary>
    public static void Register(LocalizationTables tables) => Texts.Register(tables);

    /// <summary>The text for the current locale; the Chinese key itself when there is no engine.</summary>
    public static string Get(string zh) => Texts.Get(zh);

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every system. The percent sign stands
    /// outside the placeholder, so values are passed as percentages, not fractions: 42.5 gives "Ink
    /// left: 42.5%" in English, while 0.425 would not be scaled up.
    /// </summary>
    public static string Format(string zhFormat, float value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(zhFormat), value);
}
