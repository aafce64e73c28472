using System.Globalization;
using System.Text;
using Penvale.Engine;
using Services;

namespace ServerIntegration;

/// <summary>
/// The online screens' player texts (Chinese is the key and the default, English beside it), and the one
/// way other players' texts reach the screen: plain, on one line, cut to a length.
/// </summary>
public static class ServerTexts
{
    private static readonly (string zh, string en)[] English =
    {
        ("服务器关卡", "Online levels"),
        ("最新", "Newest"),
        ("最热", "Most played"),
        ("好评", "Best rated"),
        ("搜索", "Search"),
        ("输入关卡ID、名称或作者", "Level id, name or author"),
        ("我的关卡", "My levels"),
        ("服务器还没有任何关卡\n请稍后再试或创建自制关卡分享", "No levels on the server yet\nTry again later, or make one to share"),
        ("游玩: 加载中...", "Plays: loading..."),
        ("好评: 加载中...", "Likes: loading..."),
        ("踩: 加载中...", "Dislikes: loading..."),
        ("游玩: {0}", "Plays: {0}"),
        ("好评: {0}", "Likes: {0}"),
        ("踩: {0}", "Dislikes: {0}"),
        ("平均: {0:F1}", "Average: {0:F1}"),
        ("未统计", "No data"),
        ("游玩关卡", "Play level"),
        ("确定要游玩关卡《{0}》吗？", "Play the level \"{0}\"?"),
        ("游玩", "Play"),
        ("取消", "Cancel"),
        ("确定", "OK"),
        ("下载关卡失败，请稍后再试", "The level could not be downloaded. Please try again later."),
        ("使用墨水量 {0:F1}", "Ink used {0:F1}"),
        ("历史最佳：{0:F1}", "Best: {0:F1}"),
        ("未完成", "Not cleared"),
        ("暂无统计数据", "No statistics yet"),
        ("暂无排行榜数据", "No leaderboard yet"),
        ("暂无推荐关卡", "No recommendations yet"),
        ("排行榜", "Leaderboard"),
        ("推荐关卡", "Try these"),
        ("重玩", "Retry"),
        ("返回", "Back"),
        ("点赞", "Like"),
        ("点踩", "Dislike"),
        ("过关！", "Cleared!"),
        ("发布", "Publish"),
        ("记录刷新! {0:F1}", "New record! {0:F1}"),
        ("历史最佳 {0:F1}", "Best {0:F1}"),
        ("需要重新测试", "Test again"),
        ("关卡在最后测试通过后已被修改。要更新已发布版本，请重新游玩并完成测试。", "The level changed after its last passed test. Play it through again to update the published version."),
        ("更新已发布关卡", "Update published level"),
        ("此关卡已发布。确定要更新已发布版本吗？（消耗：0 金币）", "This level is published. Update the published version? (cost: 0 coins)"),
        ("更新", "Update"),
        ("金币不足", "Not enough coins"),
        ("发布关卡需要200金币，您的金币不足。", "Publishing a level costs 200 coins; you do not have enough."),
        ("发布关卡", "Publish level"),
        ("发布关卡需要消耗200金币，确定要发布吗？", "Publishing costs 200 coins. Publish now?"),
        ("发布成功", "Published"),
        ("您的关卡已成功发布到服务器！", "Your level is on the server now!"),
        ("发布失败", "Publishing failed"),
        ("关卡发布失败，请重试。", "The level could not be published. Please try again."),
        ("正在发布关卡...", "Publishing the level..."),
    };

    private static readonly ChineseKeyedTexts Texts = new(English);

    public static void Register(LocalizationTables tables) => Texts.Register(tables);

    public static string Get(string zh) => Texts.Get(zh);

    public static string Format(string zhFormat, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Get(zhFormat), args);

    /// <summary>Longest name of another player's level or of a player shown.</summary>
    public const int MaxShownName = 24;

    /// <summary>
    /// Another player's text as it may be shown: control characters and line breaks become spaces, and it
    /// is cut to <paramref name="max"/> text elements (an ellipsis marks the cut). Shown with markup off.
    /// </summary>
    public static string PlayerText(string? text, int max = MaxShownName)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max * 2));
        var e = StringInfo.GetTextElementEnumerator(text);
        int n = 0;
        while (e.MoveNext())
        {
            if (n == max) { sb.Append('…'); break; }
            var element = e.GetTextElement();
            sb.Append(element.Length == 1 && char.IsControl(element[0]) ? " " : element);
            n++;
        }
        return sb.ToString();
    }
}
