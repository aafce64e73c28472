using Penvale.Engine;
using PlayWorld;
using Session;
using Tools;

namespace Penvale.Game.Tests.Session;

/// <summary>
/// Each kind of level entered the way its menu enters it and cleared three times (a first clear, a worse
/// replay, a better replay): the name its root gets, where its record lands and which one is kept, what
/// each clear pays, and what the tool shelf offers and charges there.
/// </summary>
public sealed class LevelKindRulesTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    private static string FirstOf(int kind) => SideLevels.Names(kind)[0];

    private void Enter(string kind)
    {
        switch (kind)
        {
            case "campaign": w.Route(l => l.LoadGameLevel(0)); break;
            case "tutorial": w.Route(l => l.StartTutorialLevel(0)); break;
            case "endless": w.Enter(LevelRequest.Endless()); break;
            case "portal": w.Route(l => l.EnterSideLevel(LevelKinds.Portal, FirstOf(LevelKinds.Portal))); break;
            case "bomb": w.Route(l => l.EnterSideLevel(LevelKinds.Bomb, FirstOf(LevelKinds.Bomb))); break;
            case "dazzle": w.Route(l => l.EnterSideLevel(LevelKinds.Dazzle, FirstOf(LevelKinds.Dazzle))); break;
        }
        w.Frames(3);
        Assert.NotNull(w.Level);
    }

    /// <summary>Ends the attempt with <paramref name="score"/> (ink left in percent, or bombs left) and returns the coins it paid.</summary>
    private int ClearWith(float score)
    {
        if (BombLevelController.Instance is { } bombs && w.Session.levelIdx == LevelKinds.Bomb) bombs.currentBombs = (int)score;
        else
        {
            var bar = w.Level!.GetComponentInChildren<InkBar>()!;
            w.Pen.totalLength = bar.baseMaxInk * (1f - score / 100f);
        }
        int before = w.Wallet.Coins;
        foreach (var g in w.Level!.GetComponentsInChildren<FinalLine>()) g.hasTriggered = true;
        w.Session.CompleteCurrentLevel();
        Assert.True(w.Session.levelCompleted);
        return w.Wallet.Coins - before;
    }

    private void Replay()
    {
        w.Session.Restart();
        w.Frames(3);
    }

    private float? Stored(string key) => w.Store.HasKey(key) ? w.Store.GetFloat(key) : null;

    /// <summary>
    /// key: the record's key ({i} the list index, {n} the template name), "" where nothing is kept. Scores are
    /// 40.5, 30.5 and 60.5 (bombs: 2, 1 and 3); coins are what the three clears pay; charged: whether a tool's price
    /// is taken; allowed: which of the rocket (taught by tutorial 0) and the unlocked bomb the shelf offers.
    /// </summary>
    [Theory]
    [InlineData("campaign", "Level_", "LevelRecord_{i}", "60,0,0", true, "Bomb")]
    [InlineData("tutorial", "TLevel_", "TutorialRecord_{i}", "60,0,0", false, "Rocket")]
    [InlineData("endless", "Endless_", "", "60,50,80", true, "Bomb")]
    [InlineData("portal", "TransportLevel_", "TransportLevelRecord_{n}", "60,0,0", false, "Bomb")]
    [InlineData("bomb", "BombLevel_", "BombLevelRecord_{n}", "80,50,110", false, "Bomb")]
    [InlineData("dazzle", "DazzleLevel_", "DazzleLevelRecord_{n}", "60,0,0", false, "Bomb")]
    public void A_kind_names_its_root_keeps_the_better_record_pays_by_its_rule_and_gates_the_tools(
        string kind, string prefix, string key, string coins, bool charged, string allowed)
    {
        w.Store.SetInt(ToolUnlockManager.BombToolUnlockedKey, 1);
        Enter(kind);
        var session = w.Session;
        string root = w.Level!.Name;
        Assert.StartsWith(prefix, root);
        string name = root[prefix.Length..];

        Assert.Equal(charged, ToolSessionController.Instance!.ShouldChargeCoins());
        var gate = SceneObject.FindObjectOfType<ToolBarGate>(includeInactive: true)!;
        gate.Refresh();
        var offered = new[] { ToolId.Rocket, ToolId.Bomb }.Where(gate.IsUnlockedHere).Select(x => x.ToString());
        Assert.Equal(allowed, string.Join(",", offered));

        bool bombs = kind == "bomb";
        float[] scores = bombs ? new[] { 2f, 1f, 3f } : new[] { 40.5f, 30.5f, 60.5f };
        var paid = new List<int> { ClearWith(scores[0]) };
        string recordKey = key.Replace("{i}", session.levelIdx.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("{n}", name);
        Replay();
        paid.Add(ClearWith(scores[1]));
        if (key.Length > 0) Assert.Equal(scores[0], Stored(recordKey)!.Value, 3);
        Replay();
        paid.Add(ClearWith(scores[2]));
        Assert.Equal(coins, string.Join(",", paid));
        if (key.Length > 0) Assert.Equal(scores[2], Stored(recordKey)!.Value, 3);
        else
        {
            Assert.False(w.Store.HasKey("LevelRecord_" + session.levelIdx), "an endless clear keeps no record");
            Assert.True(float.IsNaN(w.Loader.GetLevelRecord(session.levelIdx)));
        }
    }
}
