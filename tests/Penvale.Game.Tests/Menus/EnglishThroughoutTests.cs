using System.Text.RegularExpressions;
using System.Text.Json;
using Ads;
using CustomLevel;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.ServerIntegration;
using Penvale.Game.Tests.Session;
using Personalization;
using ServerIntegration;
using PlayWorld;
using Services;
using Session;
using TessorGames.Storage;
using Tools;
using static Penvale.Game.Tests.Menus.MenuTestKit;

namespace Penvale.Game.Tests.Menus;

/// <summary>
/// Every screen in English: what is drawn (the texts of the UI tree that show) holds no Chinese, whether the
/// language changed while the screen was open or before it opened.
/// </summary>
public sealed partial class EnglishThroughoutTests : IDisposable
{
    private readonly ScreenOpeners open = new();
    private SessionHost w => open.w;
    public void Dispose() => open.Dispose();

    [GeneratedRegex(@"[\u3000-\u303F\u3400-\u4DBF\u4E00-\u9FFF\uFF00-\uFFEF]")]
    private static partial Regex Chinese();

    /// <summary>The texts drawn now that hold Chinese, each with the path of its object.</summary>
    public static List<string> ChineseShown()
    {
        Canvas.ForceUpdateCanvases();
        var left = new List<string>();
        foreach (var t in SceneObject.FindObjectsOfType<UiText>())
        {
            if (!t.Enabled || !t.Owner.ActiveInHierarchy || !Chinese().IsMatch(t.Text)) continue;
            // What the player typed (a level's name) is theirs, in whatever language.
            if (t.Owner.Parent?.GetComponent<TextInput>() is { } input && input.TextComponent == t) continue;
            // Author names come from the level's data (the document's default author is "玩家"), not from us.
            if (t.Owner.Name == "Author") continue;
            left.Add(PathOf(t.Owner) + ": " + t.Text);
        }
        return left;
    }

    private static void AssertNoChinese()
    {
        var left = ChineseShown();
        Assert.True(left.Count == 0, "Chinese in English:\n" + string.Join("\n", left));
    }

    private static string PathOf(SceneObject o) => o.Parent is null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    private static void English() => Assert.True(LocalizationManager.Instance!.SetLocale("en"));

    public static TheoryData<string> ScreenNames => new(ScreenOpeners.Screens.Keys);
    public static TheoryData<string> AllNames => new(ScreenOpeners.Screens.Keys.Concat(ScreenOpeners.Messages.Keys));

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void A_screen_open_when_the_language_changes_shows_no_chinese(string screen)
    {
        ScreenOpeners.Screens[screen](open);
        w.Frames(2);
        Assert.Contains(SceneObject.FindObjectsOfType<UiText>(), t => Chinese().IsMatch(t.Text) && t.Owner.ActiveInHierarchy);
        English();
        w.Frames(2);
        AssertNoChinese();
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void A_screen_opened_in_english_shows_no_chinese(string screen)
    {
        English();
        w.Frames(2);
        (ScreenOpeners.Screens.GetValueOrDefault(screen) ?? ScreenOpeners.Messages[screen])(open);
        w.Frames(2);
        AssertNoChinese();
    }
}
