/*
 * Looks up player texts by their Chinese wording, which serves as both the key and the Chinese
 * text. Callers pass the Chinese literal to Get, or to Format when it holds a placeholder, and
 * both go through one shared lookup built from the table. A key must therefore match its table
 * entry character for character, punctuation included.
 */
using Services;

namespace Ads;

/// <summary>The player texts of the adverts, the login and the cross-promotion list: Chinese keys with their English.</summary>
public static class AdTexts
{
    /// <summary>
    /// Both halves of a pair need the same placeholders, because Format fills whichever one the
    /// lookup returns with the same arguments.
    /// </summary>
    private static readonly (string zh, string en)[] English =
    {
        ("广告", "Ad"),
        ("{0} 秒后获得奖励", "Reward in {0} s"),
        ("奖励已获得", "Reward earned"),
        ("领取奖励", "Collect"),
        ("关闭广告", "Close ad"),
        ("画一条线，让小车冲线！", "Draw a line, drive to the flag!"),
        ("传送门：穿越空间", "Portals: jump through space"),
        ("炸弹关卡：炸出一条路", "Bomb levels: blast a way"),
        ("眼花缭乱：看清再画", "Dazzle: look, then draw"),
        ("自制关卡：做给朋友玩", "Make levels for your friends"),
        ("正在加载广告...", "Loading the advert..."),
        ("广告观看未完成", "The advert was not finished"),
        ("广告暂不可用，请稍后再试", "No advert yet, try again in a moment"),
        ("获得炸弹 x{0}", "Bombs +{0}"),
        ("观看广告可获得 {0} 个炸弹", "Watch an advert for {0} bomb(s)"),
        ("看广告", "Watch"),
        ("关闭", "Close"),
        ("今日剩余{0}次", "{0} left today"),
        ("看广告领金币", "Coins for an advert"),
        ("解锁暂停时间", "Unlock time stop"),
        ("停止时间", "Stop time"),
        ("继续游戏", "Resume"),
        ("登录", "Sign in"),
        ("账号名", "Account name"),
        ("密码（至少 8 位）", "Password (8 or more)"),
        ("登录后可上传关卡、参与排行", "Sign in to publish levels and join the rankings"),
        ("正在登录...", "Signing in..."),
        ("登录已取消", "Sign-in cancelled"),
        ("登录异常", "Sign-in failed"),
        ("账号或密码错误", "Wrong name or password"),
        ("账号名 1-32 个字符，密码 8-128 个字符", "Name 1-32 characters, password 8-128"),
        ("无法连接账号服务，请稍后再试", "The account service cannot be reached"),
        ("未设置账号服务地址", "No account service is set"),
        ("合规验证不通过", "The compliance check refused the account"),
        ("游戏服务器登录异常，创意工坊上传将不可用", "Game server sign-in failed; uploads are off"),
        ("暂不登录", "Not now"),
        ("推荐", "More games"),
        ("暂无推荐", "Nothing to show"),
        ("首次打开得 25 金币", "25 coins on first open"),
        ("无法打开页面", "The page could not be opened"),
    };

    /// <summary>
    /// Must stay below the table: static fields initialise in textual order, so above it this would
    /// receive null.
    /// </summary>
    private static readonly ChineseKeyedTexts Texts = new(English);

    public static string Get(string zh) => Texts.Get(zh);

    /// <summary>
    /// Looks up the pattern first and fills it afterwards, so pass the key with {0} still in it.
    /// With 3, "获得炸弹 x{0}" becomes "Bombs +3" in English.
    /// </summary>
    public static string Format(string zhFormat, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(zhFormat), args);
}
