using Penvale.Engine;
using Services;

namespace Penvale.Game.Tests.Storage;

/// <summary>When changes reach the disk: the changes of one frame together at its end, and at quit.</summary>
public sealed class SaveTimingTests : IDisposable
{
    private readonly GameTestEngine g = new();
    public void Dispose() => g.Dispose();

    /// <summary>Changes things during a frame, as coins, stamina and sign-in do, and looks at the disk later in that frame.</summary>
    private sealed class Writer : Component
    {
        public Action? During;
        public Action? LaterInFrame;
        protected override void OnUpdate() { During?.Invoke(); During = null; }
        protected override void OnLateUpdate() { LaterInFrame?.Invoke(); LaterInFrame = null; }
    }

    [Fact]
    public void The_changes_of_one_frame_reach_the_disk_together_at_its_end()
    {
        var sm = SaveManager.Instance;
        var store = g.Store;
        var writer = new SceneObject("writer").AddComponent<Writer>();
        string? docMidFrame = null;
        int coinsMidFrame = -1;
        writer.During = () =>
        {
            sm.SaveInt("SIGN_IN_PROGRESS", 3);
            sm.SaveString("SIGN_IN_LAST_DATE", "2026-12-31");
            store.SetInt("COINS", 250);
            Assert.True(store.Save());
            sm.SaveBool("isMagnifierOn", false);
        };
        writer.LaterInFrame = () =>
        {
            var disk = g.ReadPrefsFromDisk();
            docMidFrame = disk.GetString(SaveManager.PrefKey, "none");
            coinsMidFrame = disk.GetInt("COINS", -1);
        };
        g.Frames(1);
        Assert.Equal(("none", -1), (docMidFrame, coinsMidFrame)); // nothing written halfway through the frame

        var after = g.ReadPrefsFromDisk();
        Assert.Equal(250, after.GetInt("COINS"));
        g.Restart();
        var again = SaveManager.Instance;
        Assert.Equal(3, again.LoadInt("SIGN_IN_PROGRESS"));
        Assert.Equal("2026-12-31", again.LoadString("SIGN_IN_LAST_DATE"));
        Assert.False(again.LoadBool("isMagnifierOn", true));
    }

    [Fact]
    public void Every_frame_s_state_is_on_disk_once_the_frame_is_over_newest_last()
    {
        var sm = SaveManager.Instance;
        var writer = new SceneObject("writer").AddComponent<Writer>();
        for (int frame = 1; frame <= 40; frame++)
        {
            int f = frame;
            writer.During = () => { sm.SaveInt("Counter", f); sm.SaveInt("Counter2", f * 2); };
            g.Frames(1);
            // As a program killed now and started again would find it.
            var doc = g.ReadPrefsFromDisk().GetString(SaveManager.PrefKey);
            Assert.Contains($"\"Counter\"", doc);
            var reread = System.Text.Json.JsonDocument.Parse(doc).RootElement.GetProperty("intData");
            var keys = reread.GetProperty("keys").EnumerateArray().Select(k => k.GetString()).ToList();
            Assert.Equal(f, reread.GetProperty("values")[keys.IndexOf("Counter")].GetInt32());
        }
    }

    [Fact]
    public void A_change_made_after_the_frame_s_flush_or_at_quit_is_not_lost()
    {
        var sm = SaveManager.Instance;
        // Outside a frame (start-up, a host's callbacks) a change is written at once.
        sm.SaveInt("Outside", 1);
        Assert.Contains("\"Outside\"", g.ReadPrefsFromDisk().GetString(SaveManager.PrefKey));

        // A change the store was not asked to save is flushed by a normal quit.
        g.Store.SetInt("Pending", 9);
        var writer = new SceneObject("writer").AddComponent<Writer>();
        writer.During = () => sm.SaveInt("LastFrame", 5);
        g.Engine.RunFrame(1f / 60f);
        g.Engine.NotifyQuit();
        g.Restart();
        Assert.Equal(5, SaveManager.Instance.LoadInt("LastFrame"));
        Assert.Equal(9, g.Store.GetInt("Pending"));
    }

    /// <summary>How the boot's first values reach the disk: the second frame's write, a quit or the store's end.</summary>
    public static TheoryData<string> BootEndings() => new() { "first frames", "quit before a frame", "shut down before a frame" };

    [Theory]
    [MemberData(nameof(BootEndings))]
    public void What_the_boot_saves_before_the_first_frame_goes_with_that_frame_and_is_never_lost(string ending)
    {
        g.Engine.Shutdown();
        g.Restart(withStore: false);
        GameSetup.Register(g.Engine);
        g.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        SaveManager.Instance.SaveInt("BootValue", 7);
        Assert.Equal(-1, g.ReadPrefsFromDisk().GetInt("COINS", -1)); // the boot's saves wait for the first frame
        Assert.DoesNotContain("BootValue", g.ReadPrefsFromDisk().GetString(SaveManager.PrefKey));
        switch (ending)
        {
            case "first frames":
                g.Frames(1);
                Assert.Equal(-1, g.ReadPrefsFromDisk().GetInt("COINS", -1)); // not before the first picture is up
                g.Frames(1);
                break;
            case "quit before a frame": g.Engine.NotifyQuit(); break;
            default: g.Engine.Shutdown(); break;
        }
        var disk = g.ReadPrefsFromDisk();
        Assert.NotEqual(-1, disk.GetInt("COINS", -1));
        Assert.Contains("\"BootValue\"", disk.GetString(SaveManager.PrefKey));
        if (ending != "first frames") return;
        // Once the first frame has been drawn, a save outside a frame is written at once again.
        g.Frames(1);
        SaveManager.Instance.SaveInt("Later", 1);
        Assert.Contains("\"Later\"", g.ReadPrefsFromDisk().GetString(SaveManager.PrefKey));
    }
}
