using Penvale.Engine;
using Services;
using Session;

namespace Menus;

/// <summary>
/// The menus' player texts. Chinese is the key and the default; the English texts join the engine's tables
/// once, so labels kept by <see cref="SessionLabel"/> follow every change of language.
/// </summary>
public static class MenuTexts
{
    private static readonly (string zh, string en)[] English =
    {
        ("画线小车", "Draw & Drive"),
        ("画一条线，送小车回家", "Draw a line, bring the cars home"),
        ("开始游戏", "Start"),
        ("设置", "Settings"),
        ("皮肤", "Skins"),
        ("意见反馈", "Feedback"),
        ("每日签到", "Daily gift"),
        ("模式选择", "Modes"),
        ("主线关卡", "Campaign"),
        ("最新关卡", "Latest levels"),
        ("教程", "Tutorial"),
        ("传送门", "Portals"),
        ("炸弹关卡", "Bomb levels"),
        ("眼花缭乱", "Dazzle"),
        ("自制关卡", "My levels"),
        ("更多", "More"),
        ("关卡列表", "All levels"),
        ("教程列表", "Tutorial list"),
        ("传送门关卡", "Portal levels"),
        ("眼花缭乱关卡", "Dazzle levels"),
        ("选择教程关卡", "Choose a tutorial"),
        ("音乐", "Music"),
        ("音效", "Sound"),
        ("静音", "Mute"),
        ("语言", "Language"),
        ("放大镜", "Magnifier"),
        ("返回", "Back"),
        ("关闭", "Close"),
        ("提交", "Submit"),
        ("你希望我们接下来做什么？（可选1-4项）", "What should we make next? (pick 1 to 4)"),
        ("还想说点什么……（选填）", "Anything else? (optional)"),
        ("完成后奖励 888 金币", "888 coins for your answers"),
        ("更多主线", "More campaign levels"),
        ("更多其他模式", "More modes"),
        ("更多皮肤", "More skins"),
        ("优化自制关卡", "Better level editor"),
        ("敬请期待", "Coming soon"),
        ("确定", "OK"),
        ("取消", "Cancel"),
        ("请先完成道具教学", "Finish the tool tutorial first"),
        ("退出游戏", "Quit"),
        ("要退出游戏吗？", "Leave the game?"),
        ("退出", "Quit"),
        ("提交成功", "Sent"),
        ("提交失败", "Not sent"),
        ("感谢您的反馈！已获得{0}金币奖励。我们会认真考虑您的建议。", "Thank you! You got {0} coins. We read every answer."),
        ("您已填写过当前版本的意见反馈。", "You have already answered the survey for this version."),
        ("请至少选择{0}个反馈选项。", "Pick at least {0} option."),
        ("最多只能选择{0}个选项。", "Pick at most {0} options."),
        ("额外反馈内容不能超过{0}个字符。", "Your note can be at most {0} characters."),
        ("解锁关卡", "Unlock level"),
        ("解锁传送门关卡", "Unlock portal level"),
        ("解锁眼花缭乱关卡", "Unlock dazzle level"),
        ("解锁炸弹关卡", "Unlock bomb level"),
        ("观看广告即可提前解锁第 {0} 关！", "Watch an advert to unlock level {0} now!"),
        ("观看广告即可提前解锁传送门第 {0} 关！", "Watch an advert to unlock portal level {0} now!"),
        ("观看广告即可提前解锁眼花缭乱第 {0} 关！", "Watch an advert to unlock dazzle level {0} now!"),
        ("观看广告即可提前解锁炸弹第 {0} 关！", "Watch an advert to unlock bomb level {0} now!"),
        ("观看广告", "Watch advert"),
        ("第 {0} 关已解锁！", "Level {0} unlocked!"),
        ("传送门第 {0} 关已解锁！", "Portal level {0} unlocked!"),
        ("正在加载广告...", "Loading advert..."),
        ("无法加载关卡: ", "Cannot load the level: "),
    };

    private static readonly ChineseKeyedTexts Texts = new(English);

    /// <summary>Adds the English texts to the engine's tables (once per engine).</summary>
    public static void Register(LocalizationTables tables) => Texts.Register(tables);

    /// <summary>The text for the current locale; the Chinese key itself when there is no engine.</summary>
    public static string Get(string zh) => Texts.Get(zh);

    /// <summary>A text with places ({0}...) in the current locale, filled in the invariant culture.</summary>
    public static string Format(string zh, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.Get(zh), args);
}
