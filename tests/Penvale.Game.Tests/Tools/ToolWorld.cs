using System.Numerics;
using Analytics;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Analytics;
using Penvale.Game.Tests.Session;
using Session;
using TessorGames.Storage;
using Tools;

namespace Penvale.Game.Tests.Tools;

/// <summary>
/// The whole game headless, as the window runs it, with a level entered through the scene loader's routes: the
/// boot services (wallet, HUD), the play scene with its tools, the wallet at a chosen balance, an analytics
/// recorder, and helpers to reach the shelf's buttons and the confirm bar.
/// </summary>
public sealed class ToolWorld : IDisposable
{
    public SessionHost W { get; }
    public RecordingProvider Analytics { get; } = new();

    /// <summary>
    /// Enters campaign level <paramref name="levelIndex"/> (0 is a bridge over a gap between two banks); a
    /// negative index enters the sample gap level as that kind of side level. <paramref name="tutorial"/> takes the tutorial route instead.
    /// </summary>
    public ToolWorld(int coins = 1000, int levelIndex = 0, bool tutorial = false)
    {
        W = new SessionHost();
        Wallet.TrySpend(Wallet.Coins);
        Wallet.AddCoins(coins);
        AnalyticsManager.Instance.RegisterProvider(Analytics);
        if (!tutorial) W.Loader.SetCampaignMode();
        if (tutorial) W.Route(l => l.StartTutorialLevel(Math.Max(levelIndex, 0)));
        else if (levelIndex >= 0) W.Enter(LevelRequest.Indexed(levelIndex));
        else if (levelIndex == LevelKinds.Custom)
        {
            // A player-made level needs a document; the charge rule only asks for the index.
            W.Enter(LevelRequest.Indexed(0));
            Session.levelIdx = LevelKinds.Custom;
        }
        else W.Enter(LevelRequest.Side(LevelKind.SideOf(levelIndex)!, GapLevel));
        W.Frames(4);
        if (W.Level is null) throw new InvalidOperationException("no level entered: " + string.Join(" | ", W.Logs.Lines.TakeLast(4)));
    }

    public const string GapLevel = "Prefabs/Levels/Samples/A01_Gap";

    public LevelManager Session => W.Session;
    public CoinManager Wallet => CoinManager.Instance!;
    public ToolSessionController Controller => ToolSessionController.Instance!;
    public ToolConfirmBar Bar => Controller.confirmBar!;
    public EraserTool Eraser => SceneObject.FindObjectOfType<EraserTool>(includeInactive: true)!;
    public AutoPenTool AutoPen => SceneObject.FindObjectOfType<AutoPenTool>(includeInactive: true)!;
    public BombToolPlacer BombPlacer => SceneObject.FindObjectOfType<BombToolPlacer>(includeInactive: true)!;
    public RocketToolPlacer RocketPlacer => SceneObject.FindObjectOfType<RocketToolPlacer>(includeInactive: true)!;
    public EngineButtonUI Engine => SceneObject.FindObjectOfType<EngineButtonUI>(includeInactive: true)!;
    public ToolShelfSlider Shelf => SceneObject.FindObjectOfType<ToolShelfSlider>(includeInactive: true)!;
    public ToolBarGate Gate => SceneObject.FindObjectOfType<ToolBarGate>(includeInactive: true)!;

    public ToolBuyAndUseButton ToolButton(ToolBuyAndUseButton.ToolKind kind) =>
        SceneObject.FindObjectsOfType<ToolBuyAndUseButton>(includeInactive: true).Single(b => b.tool == kind);

    /// <summary>The shelf's button of a tool (the rocket's is a rocket tool button, the others buy-and-use buttons).</summary>
    public SceneObject ShelfButton(ToolBuyAndUseButton.ToolKind kind) =>
        SceneObject.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Owner.Name == kind + "Button" && b.Owner.Parent?.Name == "Buttons").Owner;

    public int GoldSpentEvents => Analytics.Calls.Count(c => c.Operation == "TrackEvent" && c.Name == "gold_spent");

    public void Tutorial(bool on) =>
        SceneLoader.Instance.currentMode = on ? SceneLoader.RouteMode.Tutorial : SceneLoader.RouteMode.Campaign;

    /// <summary>Unlocks every tool as a player who finished the tutorial and the first bomb level.</summary>
    public void UnlockAll()
    {
        var store = KeyValueDataManagerBase.Instance!;
        for (int i = 0; i < 5; i++) store.SetFloat("TutorialRecord_" + i, 50f);
        store.SetInt(ToolUnlockManager.BombToolUnlockedKey, 1);
        store.Save();
    }

    public void Frames(int n) => W.Frames(n);

    /// <summary>Clicks a button through the pointer, as a player does.</summary>
    public void Click(Button b) => W.Click(b);

    public void DragWorld(IReadOnlyList<Vector2> pts, float step = 0.1f) => W.DrawStroke(pts, step);

    public void TapWorld(Vector2 p)
    {
        W.Input.Press(W.ToScreen(p));
        Frames(1);
        W.Input.Release();
        Frames(1);
    }

    public void Dispose()
    {
        AnalyticsManager.Instance.UnregisterProvider(Analytics);
        W.Dispose();
    }
}
