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
    };

    private static readonly ChineseKeyedTexts Texts = new(English);

    /// <summary>Adds the English texts to the engine's tables (once per engine).</summary>
    public static void Register(LocalizationTables tables) => Texts.Register(tables);

    /// <summary>The text for the current locale; the Chinese key itself when there is no engine.</summary>
    public static string Get(string zh) => Texts.Get(zh);
}
