using Penvale.Engine;
using Services;

namespace Session;

/// <summary>
/// The level session's player texts: Chinese is the key and the default; the other locale's texts are added
/// to the engine's tables once, and screens read them through <see cref="Get"/>.
/// </summary>
public static class SessionTexts
{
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
        ("无动力", "No engine"),
        ("炸弹", "Bombs"),
        ("画一条线，让小车开到同色的旗子。\n墨水有限，按开始键出发。", "Draw a line so each car reaches its flag.\nInk is limited; press start to go."),
        ("玩法", "How to play"),
        ("墨水", "Ink"),
        ("新道具解锁", "New tool unlocked"),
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

    private static readonly ChineseKeyedTexts Texts = new(English);

    /// <summary>Adds the English texts to the engine's tables (once per engine).</summary>
    public static void Register(LocalizationTables tables) => Texts.Register(tables);

    /// <summary>The text for the current locale; the Chinese key itself when there is no engine.</summary>
    public static string Get(string zh) => Texts.Get(zh);

    public static string Format(string zhFormat, float value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(zhFormat), value);
}
