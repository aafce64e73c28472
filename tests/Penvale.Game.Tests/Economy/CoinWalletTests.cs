using Economy;
using Penvale.Engine;
using Penvale.Engine.Tests.Services;
using Penvale.Game;
using Scenes;
using Services;
using Session;

namespace Penvale.Game.Tests.Economy;

public sealed class CoinWalletTests : IDisposable
{
    private EconomyHost? host;
    private readonly List<string> dirs = new();

    public void Dispose()
    {
        host?.Dispose();
        foreach (var d in dirs) try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A data folder as an earlier run left it: the campaign records and the level count the scene loader cached.
    /// The scene loader is created on first use, so the grant runs on the first visit of the main menu and reads
    /// whatever the store holds then.
    /// </summary>
    private string EarlierRun(int levels, params float[] records)
    {
        var dir = Path.Combine(Path.GetTempPath(), "penvale-economy-" + Guid.NewGuid().ToString("N"));
        dirs.Add(dir);
        using var earlier = new EconomyHost(new DateTime(2026, 4, 30, 12, 0, 0), dir, boot: false);
        for (int i = 0; i < records.Length; i++) earlier.Store.SetFloat("LevelRecord_" + i, records[i]);
        earlier.Store.SetInt(SceneLoader.CACHED_LEVELS_SIZE_KEY, levels);
        earlier.Store.Save();
        return dir;
    }

    [Fact]
    public void A_new_wallet_stores_its_starting_balance_at_once_and_never_below_zero()
    {
        host = new EconomyHost(new DateTime(2026, 5, 1, 12, 0, 0), boot: false);
        var wallet = new SceneObject("CoinManager").AddComponent<CoinManager>(c => c.initialCoins = -5);
        Assert.Equal(0, wallet.Coins);
        Assert.Equal(0, host.Store.GetInt(CoinManager.KEY, -1));
        // Saved at once; made at start, it reaches the disk with the start's held write, once the first frame is drawn.
        host.Frames(2);
        Assert.Equal(0, host.PrefsOnDisk().GetInt(CoinManager.KEY, -1));
        Assert.True(host.PrefsOnDisk().HasKey(CoinManager.KEY));

        // A second wallet brought by a later scene gives way to the first.
        var second = new SceneObject("CoinManager").AddComponent<CoinManager>(c => c.initialCoins = 500);
        host.Frames(1);
        Assert.False(second.IsAlive);
        Assert.Same(wallet, CoinManager.Instance);
    }

    public static TheoryData<string, int, int, bool, int, int> Operations => new()
    {
        // operation, amount, balance before, result, balance after, events raised
        { "add", 0, 60, true, 60, 0 },
        { "add", -5, 60, true, 60, 0 },
        { "add", 1, 60, true, 61, 1 },
        { "add", 140, 60, true, 200, 1 },
        { "spend", 0, 60, true, 60, 0 },
        { "spend", -3, 60, true, 60, 0 },
        { "spend", 61, 60, false, 60, 0 },
        { "spend", 60, 60, true, 0, 1 },
        { "spend", 15, 60, true, 45, 1 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Wallet_operations_change_the_stored_balance_and_announce_it_only_when_it_moves(string op, int amount, int before, bool result, int after, int events)
    {
        host = new EconomyHost(new DateTime(2026, 5, 1, 12, 0, 0));
        host.Wallet.AddCoins(before);
        var seen = new List<int>();
        host.Wallet.OnCoinsChanged += seen.Add;

        bool ok = true;
        if (op == "add") host.Wallet.AddCoins(amount);
        else ok = host.Wallet.TrySpend(amount);

        Assert.Equal(result, ok);
        Assert.Equal(after, host.Wallet.Coins);
        Assert.Equal(events, seen.Count);
        if (events > 0) Assert.Equal(after, seen[^1]);
        // Saved at once: a crash right after keeps it.
        Assert.Equal(after, host.PrefsOnDisk().GetInt(CoinManager.KEY, -1));
    }

    [Fact]
    public void Balance_survives_a_restart_of_the_program()
    {
        host = new EconomyHost(new DateTime(2026, 5, 1, 12, 0, 0));
        host.Wallet.AddCoins(250);
        host.Wallet.TrySpend(60);
        host.Restart(crash: true);
        Assert.Equal(190, host.Wallet.Coins);
    }

    private void WriteRecords(params float[] records)
    {
        for (int i = 0; i < records.Length; i++) host!.Store.SetFloat("LevelRecord_" + i, records[i]);
        host!.Store.Save();
    }

    [Fact]
    public void First_run_grant_pays_the_cleared_campaign_levels_once_per_installation()
    {
        // Level 2 stores -1 (no record), level 1 has none at all, level 3 is over the cap.
        var dir = EarlierRun(5, 57.9f, float.NaN, -1f, 150f, 100f);
        using (var prep = new EconomyHost(new DateTime(2026, 4, 30, 12, 0, 0), dir, boot: false))
        {
            prep.Store.DeleteKey("LevelRecord_1");
            prep.Store.Save();
        }
        host = new EconomyHost(new DateTime(2026, 5, 1, 12, 0, 0), dir);
        host.Frames(2);
        Assert.Equal(257, host.Wallet.Coins);
        Assert.Contains("[CoinBootstrapper] 首次启动初始化金币 +257（0 -> 257）", host.Logs.Lines);
        var disk = host.PrefsOnDisk();
        Assert.Equal(1, disk.GetInt(CoinBootstrapper.InitFlagKey));
        Assert.Equal(257, disk.GetInt(CoinBootstrapper.InitAmountKey));

        // Later runs and later visits of the main menu grant nothing, even with better records.
        WriteRecords(100f, 100f, 100f, 100f, 100f);
        host.Restart();
        host.Engine.Scenes.LoadNow(MainMenuScene.Name);
        host.Frames(5);
        Assert.Equal(257, host.Wallet.Coins);
    }

    [Theory]
    [InlineData(0, new float[0], 0, "[CoinBootstrapper] 首次启动初始化金币：无历史可发金币，跳过")]
    [InlineData(300, new[] { 57.9f, 100f, 100f }, 300, "[CoinBootstrapper] 首次启动初始化金币 +300（0 -> 300）")]
    [InlineData(300, new float[0], 300, "[CoinBootstrapper] 首次启动初始化金币 +300（0 -> 300）")]
    [InlineData(100, new[] { 80f, 70f }, 150, "[CoinBootstrapper] 首次启动初始化金币 +150（0 -> 150）")]
    public void The_grant_has_a_floor_and_records_what_it_paid(int minGrant, float[] records, int granted, string log)
    {
        var dir = EarlierRun(records.Length, records);
        // The grant is waiting for the wallet, which the boot scene places; the floor is set before it.
        host = new EconomyHost(new DateTime(2026, 5, 1, 12, 0, 0), dir, boot: false);
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        ServerTimeManager.Instance!._timeServers = new[] { $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/" };
        host.Engine.Scenes.LoadNow(MainMenuScene.Name);
        SceneObject.FindObjectOfType<CoinBootstrapper>()!.minGrant = minGrant;
        host.Frames(3);
        Assert.Equal(granted, host.Wallet.Coins);
        Assert.Contains(log, host.Logs.Lines);
        Assert.Equal(granted, host.PrefsOnDisk().GetInt(CoinBootstrapper.InitAmountKey, -1));
        Assert.Equal(1, host.PrefsOnDisk().GetInt(CoinBootstrapper.InitFlagKey));
    }

    [Fact]
    public void A_forced_regrant_pays_the_full_value_again_without_touching_the_once_flag()
    {
        host = new EconomyHost(new DateTime(2026, 5, 1, 12, 0, 0), EarlierRun(2, 40f, 250f));
        host.Frames(2);
        Assert.Equal(140, host.Wallet.Coins);
        CoinBootstrapper.ForceRegrant();
        CoinBootstrapper.ForceRegrant();
        Assert.Equal(420, host.Wallet.Coins);
        Assert.Equal(140, host.Store.GetInt(CoinBootstrapper.InitAmountKey));
    }
}
