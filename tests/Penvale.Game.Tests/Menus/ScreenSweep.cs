using CustomLevel;
using Economy;
using Levels;
using Menus;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Session;
using Raylib_cs;
using Services;
using Session;
using TessorGames.Storage;
using static Penvale.Game.Tests.Menus.MenuTestKit;

namespace Penvale.Game.Tests.Menus;

/// <summary>
/// Pictures of every screen of the game in one language at one window size, for looking at by hand
/// (scripts/screen-sweep.sh runs it for both languages at three sizes). Each screen is opened on a game of its
/// own, booted in that language, stepped headless with the window's fonts, and drawn into the real window once
/// it has settled. In English a screen that still shows Chinese is reported. Not a test: it runs as
/// `Penvale.Game.Tests.dll --window-test Penvale.Game.Tests.Menus.ScreenSweep Draw LANG WIDTH HEIGHT OUT_DIR ONLY`.
/// </summary>
public static class ScreenSweep
{
    /// <summary>Screens the English check has no need to open: other states of a screen, levels of each kind, overlays.</summary>
    private static readonly Dictionary<string, Action<ScreenOpeners>> More = new()
    {
        ["language list"] = o =>
        {
            var settings = SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true)!;
            settings.Show();
            o.w.Frames(30);
            settings.languageDropdown!.Show();
        },
        ["gift claimed"] = o =>
        {
            SignInManager.Instance!.SignIn();
            SignInManager.Instance.SignInAd();
            var window = SceneObject.FindObjectOfType<SignInUI>(includeInactive: true)!;
            window.Open();
            window.Refresh();
        },
        ["level settings"] = o => { o.Level(); o.w.Click(o.w.ButtonNamed("SettingsButton")); },
        ["tutorial level"] = o => { o.w.Route(l => l.StartTutorialLevel(0)); o.CloseSignIn(); },
        ["portal level play"] = o => SideLevel(o, LevelKinds.Portal),
        ["bomb level play"] = o => SideLevel(o, LevelKinds.Bomb),
        ["dazzle level play"] = o => SideLevel(o, LevelKinds.Dazzle),
        ["endless level"] = o => { o.w.Enter(LevelRequest.Endless()); o.CloseSignIn(); },
        ["player-made level"] = o => PlayerMade(o, CustomLevelToPlay.EntrySource.CustomLevelSelect),
        ["server level"] = o => PlayerMade(o, CustomLevelToPlay.EntrySource.ServerLevelBrowser),
        ["hint shown"] = o => { o.Level(); o.w.Click(o.w.ButtonNamed("HintButton")); },
        // The first tutorial's tool: its card, as the shelf's rocket button shows it.
        ["tool card"] = o =>
        {
            o.w.Route(l => l.StartTutorialLevel(0));
            o.CloseSignIn();
            SceneObject.FindObjectsOfType<global::Tools.RocketToolButton>(includeInactive: true).First().OnClick();
        },
    };

    private static void SideLevel(ScreenOpeners o, int kind)
    {
        o.w.Route(l => l.EnterSideLevel(kind, SideLevels.Names(kind)[0]));
        o.CloseSignIn();
    }

    private static void PlayerMade(ScreenOpeners o, CustomLevelToPlay.EntrySource source)
    {
        static CustomLevelData.LevelElementData E(string type, float x, float y, params (string k, string v)[] props) => new()
        {
            elementType = type, prefabName = type, position = new LevelVector(x, y), elementId = type + "_" + x + "_" + y,
            properties = props.ToDictionary(p => p.k, p => p.v),
        };
        var level = new CustomLevelData { uniqueId = "sweep-1", levelName = "Hill", author = "Ann", inkAmountPercent = 60f };
        if (source == CustomLevelToPlay.EntrySource.ServerLevelBrowser)
            (level.uniqueId, level.serverLevelId, level.status) = ("server_lv1", "lv1", LevelStatus.ServerDownloaded);
        level.elements.Add(E(ElementTypes.Car, -6, 1, (ElementTypes.ColorIndexKey, "1"), (ElementTypes.CarIndexKey, "0")));
        level.elements.Add(E(ElementTypes.FinalLine, 7, 1, (ElementTypes.CarIndexKey, "0")));
        level.elements.Add(E(ElementTypes.StaticBlock, -5, -1));
        level.elements.Add(E(ElementTypes.StaticBlock, 6, -1));
        level.elements.Add(E(ElementTypes.Spring, 0, -3, (ElementTypes.StrengthPercentKey, "50")));
        CustomLevelToPlay.LevelData = level;
        CustomLevelToPlay.Source = source;
        o.w.Engine.Scenes.LoadAsync(SceneLoader.PlaySceneName);
        Assert.True(o.w.RunUntil(() => LevelManager.CurrentRuntime?.GetLevelRoot() is not null, 60), "the player-made level did not open");
        o.CloseSignIn();
    }

    /// <summary>Every screen by name, in the order the pictures are numbered.</summary>
    public static IEnumerable<(string name, Action<ScreenOpeners> open)> All() =>
        ScreenOpeners.Screens.Concat(ScreenOpeners.Messages).Concat(More).Select(p => (p.Key, p.Value));

    public static void Draw(string language, int width, int height, string outDir, string only)
    {
        Directory.CreateDirectory(outDir);
        var wanted = only is "" or "all" ? null : only.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        using var window = new DesktopHost(new DesktopHostOptions { Width = width, Height = height, Audio = false });
        var quiet = new QuietWindowRenderer(window.Renderer);
        var problems = new List<string>();
        int number = 0;
        foreach (var (name, open) in All())
        {
            number++;
            if (wanted is not null && !wanted.Contains(name)) continue;
            string shot = Path.Combine(outDir, $"{number:00}-{name.Replace(' ', '-')}-{language}-{width}x{height}.png");
            try
            {
                using var screens = new ScreenOpeners(new SessionHost(width, height,
                    beforeBoot: s => s.SetString(LocalizationManager.PrefsKeyLanguage, language), renderer: quiet));
                open(screens);
                screens.w.Frames(60);
                var engine = screens.w.Engine;
                bool saved = false;
                engine.RunFrame(1f / 60, () =>
                {
                    Raylib.BeginDrawing();
                    FrameRenderer.DrawFrame(engine, window.Renderer);
                    saved = DesktopHost.SaveScreenshot(shot);
                    Raylib.EndDrawing();
                });
                if (!saved) problems.Add($"{name}: no picture");
                // A language's own name in the language list is written in that language.
                if (language == "en" && EnglishThroughoutTests.ChineseShown().Where(t => !LocalizationManager.SupportedLocaleDisplayNames.Any(n => t.EndsWith(": " + n, StringComparison.Ordinal))).ToList() is { Count: > 0 } left)
                    problems.Add($"{name}: Chinese in English: {string.Join("; ", left)}");
            }
            catch (Exception ex) { problems.Add($"{name}: {ex.GetType().Name}: {ex.Message}"); }
        }
        foreach (var p in problems) Console.Error.WriteLine("[sweep] " + p);
        Assert.True(problems.Count == 0, $"{problems.Count} screens had problems");
    }
}
