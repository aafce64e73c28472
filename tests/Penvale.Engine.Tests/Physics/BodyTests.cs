/*
 * Checks how bodies move under gravity and how their poses stay in step with the scene's
 * transforms. Ball, Stroke and Steps come from the base class; fifty steps make one second. Data
 * flows both ways: stepping the world writes body poses to transforms, while a move made by the
 * game must reach the body or collider. The tests therefore alternate between stepping, moving a
 * transform and asking the world through OverlapPoint. Expected values are worked out from the
 * step size, with tolerances for rounding and contact.
 */
using System.Numerics;
using Penvale.Engine;

namespace Penvale.Engine.Tests.Physics;

public sealed class BodyTests : PhysicsTestBase
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void Gravity_scale_gives_m_g_scale(float scale)
    {
        var rb = Ball(new Vector2(0f, 0f));
        rb.GravityScale = scale;
        Steps(50); // one second
        float expectedV = -9.81f * scale;
        Assert.InRange(rb.Velocity.Y, expectedV - 0.02f, expectedV + 0.02f);
        // Semi-implicit Euler: y = g·s·dt²·n(n+1)/2
        float expectedY = -9.81f * scale * Time.FixedStep * Time.FixedStep * 50 * 51 / 2f;
        // At scale 1 this is 9.81 * 0.0004 * 1275 = 5.003 down, where the continuous formula gives
        // 4.905. The tolerance of 0.02 is narrow enough to tell the two apart.
        Assert.InRange(rb.Position.Y, expectedY - 0.02f, expectedY + 0.02f);
        Assert.Equal(rb.Position, rb.Transform.Position);
    }

    [Fact]
    public void A_body_below_another_follows_its_own_pose_whichever_of_the_two_was_made_first()
    {
        // Poses are written parents first: written the other way round, the parent's move would carry the child
        // off the pose just written for it.
        foreach (bool childFirst in new[] { false, true })
        {
            var parent = new SceneObject("Parent");
            parent.Transform.Position = new Vector2(0f, 10f);
            var child = new SceneObject("Child", parent);
            child.Transform.LocalPosition = new Vector2(3f, 0f);
            RigidBody Body(SceneObject o) { var rb = o.AddComponent<RigidBody>(); o.AddComponent<CircleCollider>(c => c.Radius = 0.2f); return rb; }
            // Only the order in which the bodies are made differs between the two rounds; the
            // objects are always made parent first.
            RigidBody c, p;
            if (childFirst) { c = Body(child); p = Body(parent); }
            else { p = Body(parent); c = Body(child); }
            Steps(10);
            // Ten steps drop each body by about 0.216. A child carried by its parent as well would
            // be off by that much, far beyond the 0.001 allowed.
            Assert.True(Vector2.Distance(c.Position, child.Transform.Position) < 1e-3f, $"child first: {childFirst}; body {c.Position}, transform {child.Transform.Position}");
            Assert.True(p.Position.Y < 10f);
            // Removed at once, so the second round does not start on top of the first pair.
            SceneObject.DestroyImmediate(parent);
        }
    }

    [Fact]
    public void Game_moves_after_the_poses_written_back_still_reach_the_world_for_the_body_and_for_a_collider_below_it()
    {
        // The write-back marks the moving subtree stale without telling its components: a game move made after
        // it must still be told to the physics, under a turned and mirrored parent as well.
        var holder = new SceneObject("Holder");
        holder.Transform.Rotation = 30f;
        holder.Transform.LocalScale = new Vector2(-1f, 2f);
        var box = new SceneObject("Box", holder);
        // Sets the pose in world terms; the checks below show it reads back unchanged through the
        // parent's turn and mirroring.
        box.Transform.SetPositionAndRotation(new Vector2(0f, 20f), 10f);
        Assert.True(Vector2.Distance(new Vector2(0f, 20f), box.Transform.Position) < 1e-4f);
        Assert.InRange(box.Transform.Rotation, 10f - 1e-3f, 10f + 1e-3f);
        var rb = box.AddComponent<RigidBody>();
        box.AddComponent<CircleCollider>(c => c.Radius = 0.25f);
        var probe = new SceneObject("Probe", box);
        var side = probe.AddComponent<CircleCollider>(c => c.Radius = 0.25f);
        Steps(20);
        Assert.True(box.Transform.Position.Y < 20f, "the body did not fall");
        Assert.True(Vector2.Distance(rb.Position, box.Transform.Position) < 1e-4f);

        // Six units to the side is clear of the box's own circle, so only the probe's collider can
        // answer there.
        var sidePoint = box.Transform.Position + new Vector2(6f, 0f);
        probe.Transform.Position = sidePoint;
        // No step lies between the move and the query, so the collider must be up to date by the
        // time the world is asked.
        Assert.Same(side, Penvale.Engine.Physics.OverlapPoint(sidePoint));

        box.Transform.SetPositionAndRotation(new Vector2(-8f, 5f), 0f);
        Steps(1); // the body keeps its fall speed: one step of it from the set pose
        // After 21 steps the speed is about 4.1, so the last step moves the body some 0.08 from
        // the set pose, inside the 0.2 allowed.
        Assert.True(Vector2.Distance(rb.Position, new Vector2(-8f, 5f)) < 0.2f, $"body at {rb.Position}");
        Assert.True(Vector2.Distance(probe.Transform.Position, box.Transform.TransformPoint(probe.Transform.LocalPosition)) < 1e-4f);
        Assert.Same(side, Penvale.Engine.Physics.OverlapPoint(probe.Transform.Position));
    }

    [Fact]
    public void A_body_made_without_spare_fixture_slots_takes_any_number_of_colliders_and_rests_on_them()
    {
        // Without this check the test could pass on ordinary bodies and prove nothing about the
        // slim ones.
        Assert.True(SlimBodies.InUse, "bodies fell back to the library's own constructor");
        Stroke(-5f, 5f, 0f, bump: 0f);
        var raft = new SceneObject("Raft");
        raft.Transform.Position = new Vector2(0f, 2f);
        var rb = raft.AddComponent<RigidBody>();
        var planks = new List<BoxCollider>();
        for (int i = 0; i < 40; i++) // more than the slots the library would set aside
        {
            var plank = new SceneObject("Plank" + i, raft);
            // Centres run from -2 to 1.9 in steps of one plank width, so the planks lie edge to
            // edge and the raft fits on the ten-unit stroke.
            plank.Transform.LocalPosition = new Vector2(-2f + i * 0.1f, 0f);
            planks.Add(plank.AddComponent<BoxCollider>(b => b.Size = new Vector2(0.1f, 0.2f)));
        }
        Steps(150);
        Assert.All(planks, p => Assert.Same(rb, p.AttachedBody));
        // One fixture per plank, all on the parent's body, with none lost as the list grows.
        Assert.Equal(40, rb.body!.FixtureList.Count);
        Assert.InRange(raft.Transform.Position.Y, 0.05f, 0.15f); // resting on the stroke, half a plank up
        // 40 * 0.1 * 0.2 gives 0.8 at a density of one.
        Assert.True(rb.Mass > 0.7f && rb.Mass < 0.9f, $"mass {rb.Mass}"); // 40 planks of 0.02 m²
    }

    [Fact]
    public void Half_time_scale_gives_half_the_simulated_time()
    {
        var rb = Ball(new Vector2(0f, 0f));
        Engine.Clock.TimeScale = 0.5f;
        Steps(50); // one real second: half a second of physics
        // Half a second of gravity gives a speed of 4.905, not 9.81.
        Assert.InRange(rb.Velocity.Y, -9.81f * 0.5f - 0.02f, -9.81f * 0.5f + 0.02f);
    }

    [Fact]
    public void Kinematic_body_switched_to_dynamic_starts_falling()
    {
        var rb = Ball(new Vector2(0f, 5f));
        // A kinematic body ignores gravity but keeps its velocity: 25 steps at speed 1 move it 0.5
        // along X while Y stays at 5.
        rb.Kind = BodyKind.Kinematic;
        rb.Velocity = new Vector2(1f, 0f);
        Steps(25);
        Assert.InRange(rb.Position.Y, 4.999f, 5.001f);
        Assert.InRange(rb.Position.X, 0.49f, 0.51f);

        rb.Kind = BodyKind.Dynamic;
        Steps(25);
        // Half a second of falling takes about 1.28 off the height, from 5 to roughly 3.7.
        Assert.True(rb.Position.Y < 4f, $"dynamic body should fall (y={rb.Position.Y})");
        Assert.True(rb.Mass > 0f);

        rb.Kind = BodyKind.Static;
        var p = rb.Position;
        Steps(10);
        // Compared exactly: a body made static must drop the speed it was falling with.
        Assert.Equal(p, rb.Position);
    }

    [Fact]
    public void Body_added_later_picks_up_existing_colliders_and_removing_it_leaves_them_static()
    {
        Stroke(-5f, 5f, 0f, bump: 0f);
        var o = new SceneObject("Crate");
        o.Transform.Position = new Vector2(0f, 3f);
        var box = o.AddComponent<BoxCollider>(b => b.Size = new Vector2(0.5f, 0.5f));
        Steps(10);
        // A collider with no body is part of the static world, so the crate hangs at height 3.
        Assert.Null(box.AttachedBody);
        Assert.Equal(3f, o.Transform.Position.Y);

        var rb = o.AddComponent<RigidBody>();
        // Checked before any step: adding the body takes over the collider at once.
        Assert.Same(rb, box.AttachedBody);
        Steps(100);
        Assert.InRange(o.Transform.Position.Y, 0.2f, 0.3f); // resting on the stroke

        SceneObject.Destroy(rb);
        Steps(2);
        Assert.Null(box.AttachedBody);
        // The collider outlives its body and is still found where the crate came to rest.
        Assert.Same(box, Penvale.Engine.Physics.OverlapPoint(o.Transform.Position));
    }

    [Fact]
    public void Game_moves_of_a_transform_teleport_the_body_and_static_colliders_follow()
    {
        var rb = Ball(new Vector2(0f, 0f));
        // Gravity is off so that the step after the move adds no fall to the compared position.
        rb.GravityScale = 0f;
        rb.Transform.Position = new Vector2(7f, 2f);
        Steps(1);
        Assert.True(Vector2.Distance(new Vector2(7f, 2f), rb.Position) < 1e-4f);

        var wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        wall.Transform.Position = new Vector2(20f, 0f);
        Assert.Same(wall, Penvale.Engine.Physics.OverlapPoint(new Vector2(20f, 0f)));
        // The collider was added at the origin before the wall was moved, so an empty origin shows
        // that nothing was left behind there.
        Assert.Null(Penvale.Engine.Physics.OverlapPoint(new Vector2(0f, 0f)));
        // Scale reaches the shape, mirrored too.
        wall.Transform.LocalScale = new Vector2(-4f, 1f);
        // The point is 1.5 from the centre. A box one unit wide reaches only 0.5, but 2 once
        // scaled by four, and the negative sign must not spoil the shape.
        Assert.Same(wall, Penvale.Engine.Physics.OverlapPoint(new Vector2(21.5f, 0f)));

        // A shape scaled to nothing has no fixture until it grows again.
        wall.Transform.LocalScale = Vector2.Zero;
        Assert.Null(Penvale.Engine.Physics.OverlapPoint(new Vector2(20f, 0f)));
        Assert.False(wall.IsInWorld);
        wall.Transform.LocalScale = Vector2.One;
        Assert.Same(wall, Penvale.Engine.Physics.OverlapPoint(new Vector2(20f, 0f)));
    }
}
