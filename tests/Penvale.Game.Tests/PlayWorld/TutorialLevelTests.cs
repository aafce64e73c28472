using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Tools;
using PlayWorld;
using Session;
using Tools;
using RigidBody = Penvale.Engine.RigidBody;
using Kind = Tools.ToolBuyAndUseButton.ToolKind;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// The tutorial, level by level, entered on the tutorial route as the tutorial list opens it: each level is
/// solved by its hint strokes together with the tool it teaches, taken from the shelf's button as a player
/// would, and the hint alone does not solve it where the tool is the point. (Playing with nothing at all is
/// the generic harness's test of every level file.)
/// </summary>
public sealed class TutorialLevelTests
{
    private const float TimeLimitSeconds = 25f;

    public static TheoryData<int, string, ToolId> Tutorial => new()
    {
        // index in the tutorial list, level file, tool it teaches
        { 0, "Prefabs/Levels/Tutorial/T01", ToolId.Rocket },
        { 1, "Prefabs/Levels/Tutorial/T02", ToolId.Engine },
        { 2, "Prefabs/Levels/Tutorial/T03", ToolId.Eraser },
        { 3, "Prefabs/Levels/Tutorial/T04", ToolId.Bomb },
        { 4, "Prefabs/Levels/Tutorial/T05", ToolId.AutoPen },
    };

    private static Kind ShelfKind(ToolId id) => Enum.Parse<Kind>(id.ToString());

    [Theory]
    [MemberData(nameof(Tutorial))]
    public void The_tutorial_list_opens_each_level_in_order_tagged_with_the_one_tool_the_shelf_lets_through(int index, string file, ToolId tool)
    {
        var list = LevelLoader.ReadList(LevelHarness.Resources, LevelKind.Tutorial.List);
        // The whole list in the table's order: five levels, one per tool, in the tools' own order.
        Assert.Equal(Tutorial.Select(r => (string)r[1]), list);
        Assert.Equal(file, list[index]);
        Assert.Equal(index, ToolUnlockManager.GetTutorialLevelIndex(tool));

        using var t = new ToolWorld(coins: 0, levelIndex: index, tutorial: true);
        var level = t.W.Level!;
        Assert.Equal(LevelKind.Tutorial.Prefix + index, level.Name);
        Assert.Equal(index, t.Session.levelIdx);
        var tag = TutorialUnlockTag.Of(level)!;
        // On the root, or as the root's own child: the level format has no components on the root itself.
        Assert.True(tag.Owner == level || tag.Owner.Parent == level, $"tag on {tag.Owner.Name}");
        Assert.Equal(tool, tag.toolForThisTutorial);
        Assert.Single(level.GetComponentsInChildren<TutorialUnlockTag>(includeInactive: true));

        // The gate finds the level's tag by itself (scene events, its level watch and its tag probe).
        t.W.Host.RunSeconds(0.5f);
        Assert.Equal(tool, t.Gate.TutorialTool);
        foreach (var k in Enum.GetValues<ToolId>())
            Assert.Equal(k == tool, t.ShelfButton(ShelfKind(k)).GetComponent<Button>()!.Interactable);
    }

    // Where the scripted tool uses happen, in world units of the level files.
    private static readonly Vector2[] InkDoorRub = { new(6.35f, 2.2f), new(6.35f, -1.1f) };     // down the whole ink door
    private static readonly Vector2 StoneWallAt = new(-1.0f, 0.3f);                           // beside the stone wall

    /// <summary>What the player does with the level's tool once it is entered: place, aim or rub, then confirm.</summary>
    private static void UseTool(ToolWorld t, ToolId tool)
    {
        switch (tool)
        {
            case ToolId.Rocket:
                // The hint lays the rocket: its press and aiming drag are the ones the player is shown.
                var pad = ToolHint.Placements(t.W.Level!).Single();
                t.DragWorld(new[] { pad.From, pad.To });
                break;
            case ToolId.Eraser: t.DragWorld(InkDoorRub); break;
            case ToolId.Bomb: t.TapWorld(StoneWallAt); break;
        }
        t.Click(t.Bar.confirmBtn!);
        // The bomb shakes and plays its blast before the wall goes.
        if (tool == ToolId.Bomb) t.W.Host.RunSeconds(1.5f);
        t.Frames(2);
    }

    public static TheoryData<int, bool, bool, bool> Plays => new()
    {
        // tutorial index, hint drawn by hand, tool used, completes
        { 0, true, true, true },
        { 0, true, false, false },
        { 0, false, true, true },    // the rocket is the lesson and the whole hint here: laid at the lip it clears the gap
        { 1, true, true, true },
        { 1, true, false, false },
        { 2, true, true, true },
        { 2, true, false, false },
        { 2, false, true, false },
        { 3, true, true, true },
        { 3, true, false, false },
        // The automatic pen draws the hint itself; drawn by hand it solves the level as well.
        { 4, false, true, true },
        { 4, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Each_tutorial_level_is_solved_with_the_tool_it_teaches_and_not_by_its_hint_alone(int index, bool drawHint, bool useTool, bool completes)
    {
        using var t = new ToolWorld(coins: 0, levelIndex: index, tutorial: true);
        var level = t.W.Level!;
        var tool = TutorialUnlockTag.Of(level)!.toolForThisTutorial;
        Assert.False(ToolUnlockManager.IsUnlocked(tool));
        if (drawHint) t.W.DrawHint();
        if (useTool)
        {
            // The shelf starts slid away: its handle brings it up, then the tool's own button enters the tool, free here.
            t.Click(t.Shelf.handleButton!);
            t.W.Host.RunSeconds(0.4f);
            Assert.False(t.Shelf.IsHidden);
            t.Click(t.ShelfButton(ShelfKind(tool)).GetComponent<Button>()!);
            Assert.True(t.Controller.InSession, $"{tool}: the shelf's button opened no tool session");
            Assert.Equal(0, t.Controller.PendingPrice);
            UseTool(t, tool);
            Assert.False(t.Controller.InSession);
        }
        var bar = level.GetComponentInChildren<InkBar>(includeInactive: true)!;
        float used = t.W.Pen.GetEffectiveTotalLength();
        Assert.True(used < bar.CurrentMaxInk, $"needs {used:0.00} ink of {bar.CurrentMaxInk:0.00}");
        t.W.PressStart();
        bool done = t.W.RunUntil(() => t.Session.levelCompleted, (int)(TimeLimitSeconds * 60));
        var car = t.W.Cars.Single().carBody!.Transform.Position;
        Assert.True(done == completes, $"T0{index + 1} {(drawHint ? "hint" : "no hint")}, {(useTool ? tool.ToString() : "no tool")}: completed {done}, car at {car}");
        // A clear on the tutorial route is the record that unlocks the tool everywhere (the bomb has a rule of its own).
        if (completes && tool != ToolId.Bomb) Assert.True(ToolUnlockManager.IsUnlocked(tool));
    }

    /// <summary>
    /// The first level's hint is its tool: showing it draws a faint pad at the hint's spot that kicks nothing, and
    /// laying the pad there through the shelf clears the level whenever start is pressed afterwards.
    /// </summary>
    [Fact]
    public void The_first_levels_hint_shows_the_rocket_pad_and_laying_it_there_clears_the_level_whenever_start_is_pressed()
    {
        foreach (var start in LevelHarness.StartFrames)
        {
            using var t = new ToolWorld(coins: 0, levelIndex: 0, tutorial: true);
            var level = t.W.Level!;
            var pad = ToolHint.Placements(level).Single();
            Assert.Equal(ToolHint.RocketNode, pad.Tool);
            Assert.Empty(LevelHint.Strokes(level));
            if (start == LevelHarness.StartFrames[0])
            {
                t.Session.ShowHint();
                t.Frames(1);
                var picture = pad.Node.Find(ToolHintLook.PictureName);
                Assert.True(picture is { ActiveInHierarchy: true }, "the hint's rocket pad is not on show");
                Assert.True(Vector2.Distance(pad.From, picture!.Transform.Position) < 0.01f);
                Assert.DoesNotContain(picture.GetComponentsInChildren<Collider>(includeInactive: true), c => c.Enabled);
                Assert.False(picture.GetComponent<RocketPad>()!.Enabled);
            }
            t.Click(t.Shelf.handleButton!);
            t.W.Host.RunSeconds(0.4f);
            t.Click(t.ShelfButton(Kind.Rocket).GetComponent<Button>()!);
            UseTool(t, ToolId.Rocket);
            t.Frames(start);
            t.W.PressStart();
            bool done = t.W.RunUntil(() => t.Session.levelCompleted, (int)(TimeLimitSeconds * 60));
            Assert.True(done, $"start at {start}: car at {t.W.Cars.Single().carBody!.Transform.Position}");
        }
    }

    /// <summary>Without the rocket, what the first level's ink allows a player (a ramp at the lip, a bridge off it) does not clear the gap.</summary>
    [Theory]
    [InlineData(-5.2f, 0.0f, -4.0f, 0.3f)]   // a ramp up to the lip
    [InlineData(-4.3f, 0.0f, -2.75f, 0.0f)]  // a flat bridge off the lip
    [InlineData(-4.2f, 0.0f, -2.8f, 0.5f)]   // a kicker at the lip
    public void The_first_level_is_not_cleared_by_a_stroke_without_the_rocket(float x0, float y0, float x1, float y1)
    {
        using var t = new ToolWorld(coins: 0, levelIndex: 0, tutorial: true);
        t.DragWorld(new[] { new Vector2(x0, y0), new Vector2(x1, y1) }, 0.15f);
        Assert.NotEmpty(t.W.Pen.lines);
        t.W.PressStart();
        Assert.False(t.W.RunUntil(() => t.Session.levelCompleted, (int)(TimeLimitSeconds * 60)),
            $"cleared by a stroke from ({x0}, {y0}) to ({x1}, {y1})");
    }

    /// <summary>Where players lay the first level's rocket pad: on the flat before the lip, at the lip, aimed flat or up.</summary>
    public static TheoryData<float, float, float, float> RocketPlacements => new()
    {
        { -7.5f, 0.3f, -6.5f, 0.3f },   // far back, flat
        { -6.2f, 0.3f, -5.2f, 0.8f },   // before the ramp, aimed up
        { -5.0f, 0.5f, -4.0f, 0.7f },   // on the ramp
        { -3.6f, 0.7f, -2.6f, 1.2f },   // just past the lip, aimed up and on
    };

    [Theory]
    [MemberData(nameof(RocketPlacements))]
    public void The_first_level_is_cleared_with_the_rocket_pad_laid_where_a_player_lays_it(float x0, float y0, float x1, float y1)
    {
        using var t = new ToolWorld(coins: 0, levelIndex: 0, tutorial: true);
        t.W.DrawHint();
        t.Click(t.Shelf.handleButton!);
        t.W.Host.RunSeconds(0.4f);
        t.Click(t.ShelfButton(Kind.Rocket).GetComponent<Button>()!);
        t.DragWorld(new[] { new Vector2(x0, y0), new Vector2(x1, y1) });
        t.Click(t.Bar.confirmBtn!);
        t.Frames(2);
        t.W.PressStart();
        bool done = t.W.RunUntil(() => t.Session.levelCompleted, (int)(TimeLimitSeconds * 60));
        var trace = string.Join(" ", t.W.Cars.Single().GetComponentsInChildren<RigidBody>().Select(b => $"{b.Owner.Name}:{b.Velocity.Length():0}"));
        Assert.True(done, $"{trace} pad from ({x0}, {y0}) to ({x1}, {y1}): car at {t.W.Cars.Single().carBody!.Transform.Position}");
    }

    // Shows a gap in the level session: a tutorial clear should mark the level's tool as learned
    // ("TOOL_UNLOCK_" + tool), which nothing calls yet. Remove the skip once the session does.
    [Fact]
    public void Clearing_a_tutorial_level_marks_its_tool_as_learned()
    {
        using var t = new ToolWorld(coins: 0, levelIndex: 3, tutorial: true);
        t.W.DrawHint();
        t.Click(t.Shelf.handleButton!);
        t.W.Host.RunSeconds(0.4f);
        t.Click(t.ShelfButton(Kind.Bomb).GetComponent<Button>()!);
        UseTool(t, ToolId.Bomb);
        t.W.PressStart();
        Assert.True(t.W.RunUntil(() => t.Session.levelCompleted, (int)(TimeLimitSeconds * 60)));
        Assert.Equal(1, t.W.Store.GetInt(ToolUnlockManager.Key(ToolId.Bomb), 0));
        Assert.False(ToolUnlockManager.IsUnlocked(ToolId.Bomb));
    }
}
