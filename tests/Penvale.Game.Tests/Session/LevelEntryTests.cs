/*
 * Enters each kind of level and checks which root is built, what the entry costs and what it
 * leaves in the store. An entry may be paid by stamina or by a ticket marked beforehand, and the
 * ticket must be gone afterwards whether or not a level opened. Portal entries pass through
 * pending keys in the store, which the play scene reads and removes. The refusal tests start from
 * a known state, ask for something that cannot be had, and check that level, scene and stamina
 * stay as the case demands.
 */
using Economy;
using Penvale.Engine;
using PlayWorld;
using Session;

namespace Penvale.Game.Tests.Session;

/// <summary>Every kind of level enters the play scene through the routes with its root name, index, charge and ticket use.</summary>
public sealed class LevelEntryTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    private const string BombLevel = "Prefabs/Levels/Bomb/B01";
    private const string DazzleLevel = "Prefabs/Levels/Dazzle/D01";

    /// <summary>
    /// Side kinds carry a negative index in place of a list position: -2 for portal, -3 for bomb,
    /// -4 for dazzle. In these rows a charge of 0 goes with a marked ticket, an earlier attempt, a
    /// stored tutorial record, or a bomb or dazzle level.
    /// </summary>
    public static TheoryData<string, bool, string, int, int> Kinds => new()
    {
        // entry, ticket marked beforehand, root name (or prefix for endless), level index (-99: any index), stamina charged
        { "campaign", false, "Level_0", 0, 1 },
        { "campaign", true, "Level_0", 0, 0 },
        { "campaign replayed", false, "Level_0", 0, 0 },
        { "tutorial", false, "TLevel_1", 1, 1 },
        { "tutorial cleared", false, "TLevel_1", 1, 0 },
        { "endless", false, "Endless_", -99, 1 },
        { "endless", true, "Endless_", -99, 0 },
        { "portal", false, "TransportLevel_P03", -2, 1 },
        { "bomb", false, "BombLevel_B01", -3, 0 },
        { "dazzle", false, "DazzleLevel_D01", -4, 0 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_level_loads_with_its_root_name_index_and_charge(string entry, bool ticket, string root, int index, int charged)
    {
        // The past is set up before stamina is read and the level entered, because the charge
        // depends on it: a counted attempt makes a campaign level free, a record does so for a
        // tutorial level.
        if (entry == "campaign replayed") w.Loader.IncNumberOfAttempts(0);
        if (entry == "tutorial cleared") w.Loader.SaveTutorialRecord(1, 50f);
        if (ticket) EntryTicket.MarkPaid();
        int before = w.Stamina.Current;
        switch (entry)
        {
            case "campaign" or "campaign replayed": w.Route(l => l.LoadGameLevel(0)); break;
            case "tutorial" or "tutorial cleared": w.Route(l => l.StartTutorialLevel(1)); break;
            case "endless": w.Enter(LevelRequest.Endless()); break;
            case "portal": w.Route(l => l.EnterSideLevel(LevelKinds.Portal, "P03")); break;
            case "bomb": w.Enter(LevelRequest.Side(LevelKind.Bomb, BombLevel)); break;
            case "dazzle": w.Enter(LevelRequest.Side(LevelKind.Dazzle, DazzleLevel)); break;
        }

        Assert.Equal("PlayScene", w.SceneName);
        var level = w.Level;
        Assert.NotNull(level);
        // Endless roots carry a varying ending, so a name that ends in an underscore is compared
        // as a prefix.
        if (root.EndsWith('_')) Assert.StartsWith(root, level!.Name);
        else Assert.Equal(root, level!.Name);
        if (index != -99) Assert.Equal(index, w.Session.levelIdx);
        Assert.Equal(entry == "endless", w.Session.IsEndlessMode);
        Assert.Equal(before - charged, w.Stamina.Current);
        // UseIfPaid spends the ticket it finds, so false means that none was left.
        Assert.False(EntryTicket.UseIfPaid(), "no ticket is left for the next entry");
    }

    [Fact]
    public void A_portal_entry_stores_its_place_in_the_sorted_list_and_clears_the_pending_keys()
    {
        w.Route(l => l.EnterSideLevel(LevelKinds.Portal, "P03"));
        var sorted = LevelManager.GetSortedLevels(LevelKinds.Portal).Select(LevelManager.TemplateNameOf).ToList();
        // The stored index is a place in this list, so it keeps its meaning only while the order
        // is fixed; ordinal order does not change with the culture.
        Assert.Equal(sorted.OrderBy(n => n, StringComparer.Ordinal), sorted);
        // The default of -1 keeps a missing key from passing for place 0.
        Assert.Equal(sorted.IndexOf("P03"), w.Store.GetInt("CurrentTransportLevelIndex", -1));
        Assert.False(w.Store.HasKey(LevelKind.Portal.Keys.Pending!));
        Assert.False(w.Store.HasKey(LevelKind.Portal.Keys.PendingTemplate!));
        // This key counts entries and is 1 before start is pressed, unlike the Attempts_ key
        // behind the in-level label.
        Assert.Equal(1, w.Store.GetInt("TransportLevelAttempts_P03"));
    }

    [Fact]
    public void A_level_opened_by_path_outside_the_portal_list_keeps_the_players_place_in_it()
    {
        w.Store.SetInt("CurrentTransportLevelIndex", 4);
        w.Enter(LevelRequest.ByPath("Prefabs/Levels/Samples/A01_Gap"));
        Assert.NotNull(w.Level);
        // The message proves that the lookup ran and found nothing, and that the 4 below was kept
        // in spite of it.
        Assert.Contains(w.Logs.Lines, l => l.Contains("[LevelManager] 无法确定传送门关卡索引: A01_Gap", StringComparison.Ordinal));
        Assert.Equal(4, w.Store.GetInt("CurrentTransportLevelIndex", -1));
    }

    [Fact]
    public void A_refused_charge_or_a_bad_index_leaves_the_level_being_played_as_it_was()
    {
        w.Route(l => l.LoadGameLevel(0));
        var level = w.Level!;
        // With no stamina left, the charge for level 1 must be refused.
        w.Stamina.TryConsume(w.Stamina.Current);
        int attempts = w.Loader.GetNumberOfAttempts(1);

        w.Session.LoadLevel(1);
        w.Frames(1);
        Assert.Same(level, w.Level);
        // The old root must not have been destroyed on the way to a refusal that came too late.
        Assert.True(level.IsAlive);
        Assert.Equal(0, w.Session.levelIdx);
        Assert.True(StaminaPanel.Instance!.IsOpen, "the stamina panel offers more");
        Assert.Equal(attempts, w.Loader.GetNumberOfAttempts(1));

        // The two nearest indexes outside the list: one past its end and one before its start.
        w.Session.LoadLevel(w.Session.levels.Count);
        w.Session.LoadLevel(-1);
        Assert.Same(level, w.Level);
        Assert.Contains("[LevelManager] Level Index OUT of boundary", w.Logs.Lines);
    }

    /// <summary>
    /// A path that climbs out of the folder, a full path to a portal level, a name that begins with
    /// a listed level, and a plain unknown name. None equals a listed template name, so none may
    /// open.
    /// </summary>
    [Theory]
    [InlineData("../Campaign/C01")]
    [InlineData("Prefabs/Levels/Transport/P03")]
    [InlineData("P03/../../campaign")]
    [InlineData("NoSuchLevel")]
    public void A_stored_template_name_opens_only_a_level_of_that_kind_s_own_list(string stored)
    {
        // Written straight to the store, because EnterSideLevel turns down an unknown template
        // before the scene changes and the play scene's own check would not be reached.
        w.Store.SetInt(LevelKind.Portal.Keys.Pending!, 1);
        w.Store.SetString(LevelKind.Portal.Keys.PendingTemplate!, stored);
        EntryTicket.MarkPaid();
        w.Route(l => l.LoadGameSceneForTransport());
        Assert.Equal("PlayScene", w.SceneName);
        Assert.Null(w.Level);
        Assert.Contains("[SceneLoader] 无法加载传送门关卡预制体: " + stored, w.Logs.Lines);
        // The keys go even when nothing opened, or the next visit to the scene would try the same
        // name again.
        Assert.False(w.Store.HasKey(LevelKind.Portal.Keys.Pending!));
        Assert.False(w.Store.HasKey(LevelKind.Portal.Keys.PendingTemplate!));
        Assert.False(EntryTicket.UseIfPaid(), "the paid ticket of an entry that opened nothing is gone");
    }

    [Fact]
    public void A_side_entry_with_a_missing_template_charges_nothing_and_stays_put()
    {
        int before = w.Stamina.Current;
        Assert.False(w.Loader.EnterSideLevel(LevelKinds.Portal, "NoSuchLevel"));
        // Gives a wrongly started scene change time to show itself.
        w.Frames(3);
        Assert.Equal("MainMenu", w.SceneName);
        Assert.Equal(before, w.Stamina.Current);
        Assert.False(EntryTicket.UseIfPaid());
    }

    [Fact]
    public void A_bomb_level_keeps_drawing_off_even_when_something_switches_it_on_in_its_first_frame()
    {
        w.Enter(LevelRequest.Side(LevelKind.Bomb, BombLevel));
        // The bar is switched off, so the search has to include inactive objects to find it.
        Assert.False(w.Level!.GetComponentInChildren<InkBar>(includeInactive: true)!.Owner.ActiveSelf, "no ink in a bomb level");
        // Loaded directly, so that drawing can be switched on before the new level has had a
        // frame. The frames that follow must switch it off again; clearing it once during the load
        // would not be enough.
        w.Session.LoadBombLevel(BombLevel, true);
        w.Pen.canDraw = true;
        w.Frames(2);
        Assert.False(w.Pen.canDraw);
    }
}
