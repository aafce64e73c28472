using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Scenes;

/// <summary>
/// The main menu: the game's paper under the camera, the title, the start button (the first press goes
/// straight into the first level, later ones open the mode hub) and the daily sign-in (its button and
/// window). The services kept across scenes, the HUD among them, live in the boot scene (<see cref="BootServices"/>).
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneLoader.MainMenuScene;

    public static void Build(Scene scene)
    {
        BootScene.Build(scene);
        UiEvents.Ensure();
        new SceneObject("CoinBootstrapper").AddComponent<CoinBootstrapper>();

        var canvas = EconomyUi.Canvas("MainMenuCanvas", 0);
        EconomyUi.Text("Title", canvas.Owner, "Penvale", EconomyUi.Display, new Vector2(1000, 160), new Vector2(0, 120));
        EconomyUi.Text("Subtitle", canvas.Owner, "画一条线，送小车回家", EconomyUi.Large, new Vector2(1000, 60), new Vector2(0, 20), new Color(0.35f, 0.33f, 0.30f));

        var start = SessionArt.Button("StartButton", canvas.Owner, "开始游戏", new Vector2(520, 110), new Vector2(0, -170), SessionArt.Go, 46);
        start.OnClick.AddListener(() => { var a = AudioManager.Instance; a.PlaySfx(a.button); });
        start.OnClick.AddListener(() => SceneLoader.Instance.OnStartGameClicked());

        var window = SignInWindowUi.Build();
        window.Owner.SetActive(false);
        var signIn = EconomyUi.Button("SignInButton", canvas.Owner, "", new Vector2(200, 200), new Vector2(150, -170), EconomyArt.Paper);
        var box = signIn.Owner.GetComponent<RectBox>()!;
        box.AnchorMin = box.AnchorMax = new Vector2(0, 1);
        EconomyUi.Icon("Icon", signIn.Owner, EconomyArt.Gift, 110, new Vector2(0, 22));
        EconomyUi.Text("Caption", signIn.Owner, "每日签到", EconomyUi.Body, new Vector2(190, 44), new Vector2(0, -64));
        signIn.OnClick.AddListener(window.Open);
    }
}
