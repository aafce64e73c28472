/*
 * Checks what a Bomb does to its surroundings: pushing bodies, stalling motors, breaking crates,
 * destroying static blocks and removing itself. MakeBomb builds the bomb, and Block, CellBlock and
 * the inherited helpers place targets at chosen distances. Each test runs one step before it sets
 * anything off or changes the fuse. PreBreak and Detonate are called directly to test the push and
 * the destruction apart, while ExplodeSequence and the fuse run the timed chain, which the tests
 * follow by stepping the engine.
 */
using System.Numerics;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.Elements;

public sealed class BombTests : ElementTestBase
{
    /// <summary>
    /// The masks get their defaults first and init runs last, so a test can replace either of them,
    /// for example with 0. The creation deferral is held until the method returns, so it ends only
    /// after init has run.
    /// </summary>
    private static Bomb MakeBomb(Vector2 pos, Action<Bomb>? init = null)
    {
        using var _ = Penvale.Engine.Engine.Current.DeferCreation();
        var o = new SceneObject("Bomb") { LayerName = "Bomb" };
        o.Transform.Position = pos;
        o.AddComponent<SpriteRenderer>(s => { s.Sprite = new Sprite(new Texture(4, 4)); s.SortingOrder = 7; });
        return o.AddComponent<Bomb>(b =>
        {
            b.blockMask = Layers.Mask("StaticBlock", "Crate");
            b.forceLayerMask = Layers.Mask("Default", "CarBody", "Wheel");
            init?.Invoke(b);
        });
    }

    /// <summary>
    /// The box is half a unit wide, so a block centred at 0.8 spans 0.55 to 1.05 along that axis.
    /// </summary>
    private static SceneObject Block(Vector2 pos, string layer, string name = "Block")
    {
        var o = new SceneObject(name) { LayerName = layer };
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>(b => b.Size = new Vector2(0.5f, 0.5f));
        return o;
    }

    [Fact]
    public void A_bomb_on_the_grid_breaks_the_cell_blocks_around_it_and_none_two_cells_away()
    {
        var bomb = MakeBomb(Vector2.Zero, b => b.forceLayerMask = 0);
        float cell = bomb.cellSize;
        var near = new List<SceneObject>();
        var far = new List<SceneObject>();
        // The 5 by 5 grid without its centre gives 8 near and 16 far blocks. The larger of the two
        // offsets decides, so diagonal neighbours count as near and must break too.
        for (int y = -2; y <= 2; y++)
            for (int x = -2; x <= 2; x++)
            {
                if (x == 0 && y == 0) continue;
                var block = CellBlock(new Vector2(x, y) * cell, cell, $"Block{x},{y}");
                (Math.Max(Math.Abs(x), Math.Abs(y)) == 1 ? near : far).Add(block);
            }
        Steps(1);
        bomb.Detonate();
        Steps(1);
        Assert.All(near, b => Assert.False(b.IsAlive, b.Name + " survived next to the bomb"));
        Assert.All(far, b => Assert.True(b.IsAlive, b.Name + " broke two cells away"));
    }

    /// <summary>A static block filling one grid cell, as the bomb levels lay them.</summary>
    private static SceneObject CellBlock(Vector2 pos, float cell, string name)
    {
        var o = new SceneObject(name) { LayerName = "StaticBlock" };
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>(b => b.Size = new Vector2(cell, cell));
        return o;
    }

    /// <summary>
    /// The expected speeds fit 15 * (1 - 3t² + 2t³) with t = distance / 4.172. At distance 2, t is
    /// about 0.479 and the speed 7.96; at 4.172, t is 1 and nothing is left. A change to the bomb's
    /// reach, strength or curve needs new numbers here.
    /// </summary>
    [Theory]
    [InlineData(2f, 7.96f)]
    [InlineData(4.172f, 0f)]
    [InlineData(-1f, 12.83f)]
    public void Blast_pushes_bodies_away_by_distance_falloff(float x, float expectedSpeed)
    {
        Physics.Gravity = Vector2.Zero;
        var bomb = MakeBomb(Vector2.Zero);
        var ball = Ball(new Vector2(x, 0), 0.3f);
        Steps(1);
        bomb.PreBreak();
        Assert.Equal(expectedSpeed, ball.Velocity.Length(), 1);
        // A body at the edge of the reach has no speed, hence no direction to compare.
        if (expectedSpeed > 0) Assert.Equal(MathF.Sign(x), MathF.Sign(ball.Velocity.X));
        // Spin: to the left of the bomb counter-clockwise, to the right clockwise, a few degrees per second.
        if (expectedSpeed > 0) Assert.Equal(x < 0 ? 1 : -1, MathF.Sign(ball.AngularVelocity));
    }

    [Fact]
    public void Body_at_the_centre_is_thrown_at_full_speed_in_some_direction()
    {
        Physics.Gravity = Vector2.Zero;
        var bomb = MakeBomb(Vector2.Zero);
        var ball = Ball(Vector2.Zero, 0.3f);
        Steps(1);
        bomb.PreBreak();
        // With no offset from the bomb there is no preferred direction, so only the magnitudes of
        // speed and spin are checked.
        Assert.Equal(15f, ball.Velocity.Length(), 3);
        Assert.Equal(6.283f, MathF.Abs(ball.AngularVelocity), 2);
    }

    [Fact]
    public void Blast_stalls_running_motors_for_half_a_second_also_when_the_bomb_is_gone()
    {
        Physics.Gravity = Vector2.Zero;
        var bomb = MakeBomb(Vector2.Zero);
        var car = MakeCar(new Vector2(1.5f, 0), FinalLine.RedColor);
        // This motor is off before the blast, to show that the end of the stall restores the
        // earlier state and does not switch on every motor.
        car.Joints[1].UseMotor = false;
        Steps(1);
        bomb.PreBreak();
        bomb.Detonate();
        Assert.False(car.Joints[0].UseMotor);
        Assert.False(car.Joints[1].UseMotor);
        // Ten steps are 0.2 s: the bomb is already gone, yet the motor must still be stalled.
        Steps(10);
        Assert.False(bomb.IsAlive);
        Assert.False(car.Joints[0].UseMotor);
        Engine.Run(20, Time.FixedStep); // 0.6 s after the blast
        Assert.True(car.Joints[0].UseMotor);
        Assert.False(car.Joints[1].UseMotor); // was off, stays off
    }

    [Fact]
    public void Detonate_destroys_only_static_blocks_of_the_blast_box_that_are_not_crates()
    {
        var bomb = MakeBomb(Vector2.Zero, b => b.forceLayerMask = 0);
        var inside = Block(new Vector2(0.8f, 0), "StaticBlock", "Inside");
        var outside = Block(new Vector2(2.5f, 0), "StaticBlock", "Outside");   // in the force box only
        var ground = Block(new Vector2(-0.8f, 0), "Ground", "Ground");         // another layer
        // It sits on a layer the bomb destroys and as near as Inside, so only its BreakableCrate
        // component can spare it.
        var crate = Block(new Vector2(0, 0.8f), "StaticBlock", "CrateOnBlockLayer");
        crate.AddComponent<BreakableCrate>(c => c.debrisCount = 0);
        Steps(1);
        bomb.Detonate();
        Steps(1);
        Assert.False(inside.IsAlive);
        Assert.True(outside.IsAlive);
        Assert.True(ground.IsAlive);
        Assert.True(crate.IsAlive);
        Assert.False(bomb.IsAlive);
    }

    [Fact]
    public void Sequence_shakes_reddens_breaks_plays_the_flipbook_then_detonates()
    {
        var frames = Enumerable.Range(0, 8).Select(_ => new Sprite(new Texture(2, 2))).ToList();
        var bomb = MakeBomb(Vector2.Zero, b => b.explosionFrames = frames);
        var block = Block(new Vector2(0.8f, 0), "StaticBlock");
        var crateObj = Block(new Vector2(-0.8f, 0), "Crate", "Crate");
        crateObj.AddComponent<SpriteRenderer>(s => s.Sprite = new Sprite(new Texture(2, 2)));
        var crate = crateObj.AddComponent<BreakableCrate>();
        var sr = bomb.GetComponent<SpriteRenderer>()!;
        Steps(1);
        float t0 = Time.Now;
        bomb.ExplodeSequence();
        bool rotated = false; float maxRed = 0;
        // -1 means not seen yet; a phase that never happens keeps it and fails its range check
        // below.
        float brokeAt = -1, fxAt = -1, goneAt = -1;
        // At most 80 frames, about 1.33 s, so a sequence that never finishes fails instead of
        // hanging.
        for (int i = 0; i < 80 && goneAt < 0; i++)
        {
            Engine.RunFrame(1 / 60f);
            if (MathF.Abs(bomb.Transform.Rotation) > 0.5f && bomb.IsAlive) rotated = true;
            // Redness is measured as lost green, so a peak above 0.8 means green fell below 0.2.
            if (sr.IsAlive && sr.Enabled) maxRed = Math.Max(maxRed, 1 - sr.Color.G);
            // A broken crate is recognised by its disabled collider. Once the time is noted, the
            // collider is not looked up again.
            if (brokeAt < 0 && !crateObj.GetComponent<Collider>()!.Enabled) brokeAt = Time.Now - t0;
            if (fxAt < 0 && SceneObject.FindByName(Bomb.FlipbookName) is not null) fxAt = Time.Now - t0;
            if (goneAt < 0 && !block.IsAlive) goneAt = Time.Now - t0;
        }
        Assert.True(rotated);
        Assert.True(maxRed > 0.8f, "reddened toward the target colour");
        Assert.InRange(brokeAt, 0.34f, 0.4f);
        Assert.InRange(fxAt, 0.34f, 0.4f);
        Assert.InRange(goneAt, 0.83f, 0.9f);
        Assert.False(bomb.IsAlive);
        Assert.Null(SceneObject.FindByName(Bomb.FlipbookName));
        Assert.Equal(8, SceneObject.FindObjectsOfType<SpriteRenderer>().Count(s => s.Owner.Name.StartsWith(BreakableCrate.DebrisPrefix)));
    }

    [Fact]
    public void Auto_fuse_is_read_once_when_the_bomb_starts()
    {
        // The bombs stand 40 units apart, far beyond the blast's reach, so the first cannot affect
        // the second.
        var lit = MakeBomb(new Vector2(-20, 0), b => { b.autoFuse = true; b.fuseTime = 0.2f; });
        var late = MakeBomb(new Vector2(20, 0));
        Steps(1);
        late.autoFuse = true;
        Steps(40);
        Assert.False(lit.IsAlive);
        Assert.True(late.IsAlive);
        Assert.False(late.Exploding);
    }

    [Fact]
    public void Empty_layer_sets_break_push_and_destroy_nothing_but_the_bomb_still_goes()
    {
        var bomb = MakeBomb(Vector2.Zero, b => { b.blockMask = 0; b.forceLayerMask = 0; });
        var block = Block(new Vector2(0.5f, 0), "StaticBlock");
        var ball = Ball(new Vector2(-0.5f, 0));
        // Without gravity only the blast could move the ball, so zero speed proves there was no
        // push.
        ball.GravityScale = 0;
        Steps(1);
        bomb.ExplodeSequence();
        Steps(30);
        Assert.False(bomb.IsAlive);
        Assert.True(block.IsAlive);
        Assert.Equal(0f, ball.Velocity.Length(), 3);
    }
}
