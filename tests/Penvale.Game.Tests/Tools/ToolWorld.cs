using System.Numerics;
using Analytics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Analytics;
using Penvale.Game.Tests.PlayWorld;

namespace Penvale.Game.Tests.Tools;

/// <summary>
/// The play scene with its tools, headless, as the window runs it: a level opened by the level session, the coin
/// wallet with a balance, an analytics recorder, and helpers to reach the shelf's buttons and the confirm bar.
/// </summary>
public sealed class ToolWorld : IDisposable
{
    public const string GapLevel = "Prefabs/Levels/Transport/A01_Gap";

    public PlayWorldHost W { get; }
    public RecordingProvider Analytics { get; } = new();

    public ToolWorld(string? level = GapLevel, int coins = 1000, int levelIndex = 3)
    {
        W = new PlayWorldHost(level);
        new SceneObject("CoinManager").AddComponent<CoinManager>();
        if (coins > 0) Wallet.AddCoins(coins);
        AnalyticsManager.Instance.RegisterProvider(Analytics);
        if (SceneLoader.Instance is null) new SceneObject("SceneLoader").AddComponent<SceneLoader>();
        Session.levelIdx = levelIndex;
        W.Frames(2);
    }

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

    public int GoldSpentEvents => Analytics.Calls.Count(c => c.Operation == "TrackEvent" && c.Name == "gold_spent");

    public void Tutorial(bool on) =>
        SceneLoader.Instance!.currentMode = on ? SceneLoader.RouteMode.Tutorial : SceneLoader.RouteMode.Campaign;

    /// <summary>Unlocks every tool as a player who finished the tutorial and the first bomb level.</summary>
    public void UnlockAll()
    {
        var store = TessorGames.Storage.KeyValueDataManagerBase.Instance!;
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
