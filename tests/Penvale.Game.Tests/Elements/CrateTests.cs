/*
 * Checks how a crate breaks: the pieces it sheds, how they move and fade, and when the crate
 * itself disappears. Each test builds a crate with MakeCrate, calls Break with the point of the
 * blast, and finds the pieces by name through Pieces. Values read straight after Break are
 * starting values, since no step has run; later ones are read after advancing the engine to a
 * given game time.
 */
using System.Numerics;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.Elements;

public sealed class CrateTests : ElementTestBase
{
    private static readonly Sprite CratePic = new(new Texture(4, 4)) { Name = "crate" };
    private static readonly Sprite Cracked = new(new Texture(4, 4)) { Name = "cracked" };

    /// <summary>
    /// Sorting order 4 and the picture set here are what the pieces are later compared with. The
    /// init callback runs after the defaults, so a test can change the break mode, piece count or
    /// timings.
    /// </summary>
    private static BreakableCrate MakeCrate(Vector2 pos, Action<BreakableCrate>? init = null)
    {
        using var _ = Penvale.Engine.Engine.Current.DeferCreation();
        var o = new SceneObject("Crate") { LayerName = "Crate" };
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>(b => b.Size = new Vector2(1, 1));
        o.AddComponent<SpriteRenderer>(s => { s.Sprite = CratePic; s.SortingLayer = "Foreground"; s.SortingOrder = 4; s.Color = new Color(0.8f, 0.6f, 0.4f); });
        return o.AddComponent<BreakableCrate>(c => { c.crackedSprite = Cracked; init?.Invoke(c); });
    }

    /// <summary>
    /// Searches the whole engine, so pieces of every crate are counted together. The list is a
    /// snapshot: call again after stepping to see which pieces are left.
    /// </summary>
    private static List<SceneObject> Pieces() =>
        Penvale.Engine.Engine.Current.AllObjects.Where(o => o.Name.StartsWith(BreakableCrate.DebrisPrefix)).ToList();

    [Theory]
    [InlineData(BreakableCrate.BreakMode.Drop)]
    [InlineData(BreakableCrate.BreakMode.Explode)]
    public void Debris_lands_on_the_ground_and_passes_through_a_car(BreakableCrate.BreakMode mode)
    {
        // The layers must be defined before they are looked up by name in the collision checks
        // below.
        Levels.GameLayers.Define();
        Ground(-10, 10, 0);
        var crate = MakeCrate(new Vector2(0, 0.5f), c => c.breakMode = mode);
        var car = MakeCar(new Vector2(-3, 0.7f), FinalLine.RedColor, started: false);
        Steps(1);
        crate.Break(new Vector2(0, -0.5f));
        // 45 steps are 0.9 s at 50 steps a second: time to land, yet before the pieces begin to
        // fade at about 1 s.
        Steps(45);
        var pieces = Pieces();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.True(p.Transform.Position.Y > -0.05f, $"{p.Name} fell through the ground to {p.Transform.Position}"));
        Assert.Equal(Levels.GameLayers.Debris, pieces[0].LayerName);
        Assert.False(Layers.Collide(Layers.Find(Levels.GameLayers.Debris), Layers.Find(Levels.GameLayers.CarBody)));
        Assert.False(Layers.Collide(Layers.Find(Levels.GameLayers.Debris), Layers.Find(Levels.GameLayers.Wheel)));
    }

    [Fact]
    public void Break_sheds_eight_pieces_that_fade_and_vanish_and_the_crate_goes_after()
    {
        var crate = MakeCrate(new Vector2(3, 2));
        Steps(1);
        float t0 = Time.Now;
        crate.Break(new Vector2(0, 2));
        var pieces = Pieces();
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "CrateDebris_" + i), pieces.Select(p => p.Name));
        // The crate is hidden and stops colliding at once, but its object lives on until the
        // pieces have gone.
        Assert.False(crate.crateSR!.Enabled);
        Assert.False(crate.GetComponent<Collider>()!.Enabled);
        foreach (var p in pieces)
        {
            // Pieces start scattered by at most 0.08 sideways and 0.06 up or down from the crate's
            // centre.
            var d = p.Transform.Position - new Vector2(3, 2);
            Assert.InRange(MathF.Abs(d.X), 0f, 0.08f);
            Assert.InRange(MathF.Abs(d.Y), 0f, 0.06f);
            Assert.InRange(p.Transform.LocalScale.X, 0.35f, 0.6f);
            Assert.Equal(p.Transform.LocalScale.X, p.Transform.LocalScale.Y);
            var sr = p.GetComponent<SpriteRenderer>()!;
            Assert.Same(CratePic, sr.Sprite);
            Assert.Equal("Foreground", sr.SortingLayer);
            // One above the crate's own order of 4.
            Assert.Equal(5, sr.SortingOrder);
            Assert.Equal(2.2f, p.GetComponent<RigidBody>()!.GravityScale);
            Assert.IsType<CircleCollider>(p.GetComponent<Collider>());
        }
        var first = pieces[0].GetComponent<SpriteRenderer>()!;
        // Pieces are opaque for the first second, half faded around 1.25 s and gone by 1.5 s; the
        // crate follows about 0.1 s after them. Each wait may overshoot its mark by one frame of
        // 1/60 s.
        Engine.RunUntil(() => Time.Now - t0 >= 0.98f, 200, 1 / 60f);
        Assert.Equal(1f, first.Color.A, 3);
        Engine.RunUntil(() => Time.Now - t0 >= 1.25f, 200, 1 / 60f);
        Assert.InRange(first.Color.A, 0.2f, 0.8f);
        Engine.RunUntil(() => Time.Now - t0 >= 1.5f, 200, 1 / 60f);
        Assert.Empty(Pieces());
        Assert.True(crate.IsAlive);
        Engine.RunUntil(() => Time.Now - t0 >= 1.58f, 200, 1 / 60f);
        Assert.False(crate.IsAlive);
    }

    [Fact]
    public void Explode_mode_throws_pieces_away_from_the_blast_and_upwards()
    {
        // With no gravity, and the blast level with the crate, any upward speed can only come from
        // the throw itself.
        Physics.Gravity = Vector2.Zero;
        var crate = MakeCrate(new Vector2(3, 0), c => c.breakMode = BreakableCrate.BreakMode.Explode);
        Steps(1);
        crate.Break(Vector2.Zero);
        foreach (var p in Pieces())
        {
            var v = p.GetComponent<RigidBody>()!.Velocity;
            Assert.True(v.X > 0 && v.Y > 0, $"away and up: {v}");
            Assert.Equal(new Vector2(3, 0), p.Transform.Position);
        }
    }

    [Fact]
    public void Explode_mode_at_the_blast_point_throws_pieces_in_random_upward_tilted_directions()
    {
        Physics.Gravity = Vector2.Zero;
        // The generator is static and must be set before Break. A fixed seed and 30 pieces make
        // the checks on the spread repeatable.
        BreakableCrate.Rng = new Random(7);
        var crate = MakeCrate(Vector2.Zero, c => { c.breakMode = BreakableCrate.BreakMode.Explode; c.debrisCount = 30; });
        Steps(1);
        // Blast and crate share the same point, so "away from the blast" has zero length and gives
        // no direction; the pieces need random ones instead.
        crate.Break(Vector2.Zero);
        var dirs = Pieces().Select(p => Vector2.Normalize(p.GetComponent<RigidBody>()!.Velocity)).ToList();
        Assert.Equal(30, dirs.Count);
        Assert.Contains(dirs, d => d.X < -0.3f);
        Assert.Contains(dirs, d => d.X > 0.3f);
        Assert.True(dirs.Average(d => d.Y) > 0.1f, "tilted upwards on average");
    }

    [Fact]
    public void Drop_mode_without_sync_releases_pieces_one_by_one()
    {
        var crate = MakeCrate(Vector2.Zero, c => { c.syncWithExplosionFX = false; c.dropDelayRange = new Vector2(0.05f, 0.05f); });
        Steps(1);
        crate.Break(new Vector2(-1, 0));
        int early = Pieces().Count;
        // 0.1 s at one piece every 0.05 s gives about two; 1 to 3 allows for frame rounding. The
        // next 0.5 s covers the rest, as eight pieces need about 0.4 s.
        Engine.Run(10, 0.01f);
        int later = Pieces().Count;
        Assert.Equal(0, early);
        Assert.InRange(later, 1, 3);
        Engine.Run(50, 0.01f);
        Assert.Equal(8, Pieces().Count);
    }

    [Theory]
    [InlineData(0, 1f, 0)]
    [InlineData(3, 0f, 3)]
    public void Piece_count_and_fade_time_edge_values(int count, float fade, int expected)
    {
        var crate = MakeCrate(Vector2.Zero, c => { c.debrisCount = count; c.debrisFadeTime = fade; });
        Steps(1);
        float t0 = Time.Now;
        crate.Break(Vector2.One);
        Assert.Equal(expected, Pieces().Count);
        Engine.RunUntil(() => Time.Now - t0 >= 1.05f, 200, 1 / 60f);
        if (fade == 0f) Assert.Empty(Pieces());
        Engine.RunUntil(() => !crate.IsAlive, 200, 1 / 60f);
        // The crate lasts 1 s plus the fade time plus 0.1 s. With fade 1 that is 2.1 s, even when
        // there are no pieces to wait for; with fade 0 it is 1.1 s.
        Assert.InRange(Time.Now - t0, Math.Max(1f + fade + 0.1f, 0.05f) - 0.02f, 1f + fade + 0.15f);
    }

    [Fact]
    public void Preview_damage_then_revert_restores_the_first_picture_in_plain_white()
    {
        var crate = MakeCrate(Vector2.Zero);
        var sr = crate.crateSR!;
        Steps(1);
        crate.Owner.SendMessage("PreviewDamage");
        Assert.Same(Cracked, sr.Sprite);
        Assert.Equal(new Color(1, 1, 1, 0.9f), sr.Color);
        crate.Owner.SendMessage("PreviewRevert");
        Assert.Same(CratePic, sr.Sprite);
        // Reverting gives white, not the brown the crate was created with.
        Assert.Equal(Color.White, sr.Color);
    }

    [Fact]
    public void Disabled_crate_ignores_break_and_drop_body_crate_falls_and_can_break_again()
    {
        var off = MakeCrate(new Vector2(-5, 0));
        off.Enabled = false;
        off.Break(Vector2.Zero);
        Assert.Empty(Pieces());

        // With dropCrateBody the crate becomes a falling body and keeps its collider. The blast is
        // at x = 4 and the crate at x = 5, so it is pushed towards positive x.
        var loose = MakeCrate(new Vector2(5, 0), c => c.dropCrateBody = true);
        Steps(1);
        loose.Break(new Vector2(4, 0));
        var rb = loose.GetComponent<RigidBody>()!;
        Assert.Equal(BodyKind.Dynamic, rb.Kind);
        Assert.Equal(2f, rb.GravityScale);
        Assert.True(rb.Velocity.X > 0);
        Assert.True(loose.GetComponent<Collider>()!.Enabled);
        // 100 steps are 2 s, longer than an ordinary crate survives. The first eight pieces have
        // vanished by then, so the final count of eight comes from the second break alone.
        Steps(100);
        Assert.True(loose.IsAlive);
        Assert.True(rb.Position.Y < -1, "falls as a loose body");
        loose.Break(new Vector2(4, 0));
        Assert.Equal(8, Pieces().Count);
    }
}
