/*
 * Checks spatial queries and layer filtering against small scenes whose hits can be worked out by
 * hand. Query tests place colliders at known coordinates and ask at points just inside and just
 * outside their edges. Layer tests drop balls onto a floor and read the filter from the outcome: a
 * ball either rests on the surface or falls far below it. The alias P stands for the engine's
 * Physics class, since the plain name means the enclosing test namespace here.
 */
using System.Numerics;
using Penvale.Engine;
using P = Penvale.Engine.Physics;

namespace Penvale.Engine.Tests.Physics;

public sealed class QueryAndLayerTests : PhysicsTestBase
{
    [Theory]
    [InlineData(10.3f, 0.2f, 0.25f, true)]   // mid-segment, well away from any vertex
    [InlineData(10.3f, 0.2f, 0.15f, false)]
    [InlineData(10.3f, -0.2f, 0.25f, true)]  // from below: strokes are two-sided
    [InlineData(30f, 0f, 0.5f, false)]       // past the end of the stroke
    public void Overlap_circle_finds_edge_colliders_by_segment_distance(float x, float y, float r, bool hit)
    {
        var o = new SceneObject("Stroke");
        var edge = o.AddComponent<EdgeCollider>(e => e.SetPoints(new[] { new Vector2(0f, 0f), new Vector2(20f, 0f), new Vector2(20f, 5f) }));
        // At (10.3, 0.2) the nearest vertex is 9.7 away but the segment only 0.2, so radius 0.25
        // hits and 0.15 misses. A test against vertices alone would miss both.
        var found = P.OverlapCircle(new Vector2(x, y), r);
        if (hit) Assert.Same(edge, found); else Assert.Null(found);
        // One entry per collider, however many of its segments the circle touches.
        Assert.Equal(hit ? 1 : 0, P.OverlapCircleAll(new Vector2(x, y), r).Count);
    }

    [Fact]
    public void Boxes_of_one_outline_share_their_polygon_and_a_change_to_one_reaches_no_other()
    {
        BoxCollider Block(float x)
        {
            var o = new SceneObject("Block");
            o.Transform.Position = new Vector2(x, 0f);
            o.AddComponent<RigidBody>().Kind = BodyKind.Static;
            return o.AddComponent<BoxCollider>(b => b.Size = Vector2.One);
        }
        var a = Block(0f); var b = Block(3f); var c = Block(6f);
        // Sharing is the premise of this test: without it, the later checks on the third block
        // would prove nothing.
        Assert.Same(a.fixture!.Shape, c.fixture!.Shape);

        // The box now spans x -1.5 to 1.5, so the point 1.3 checked below is inside the new
        // outline but outside the old one, which ended at 0.5.
        a.Size = new Vector2(3f, 1f);
        b.Transform.Position = new Vector2(3f, 2f);
        var ball = Ball(new Vector2(6f, 3f));
        Steps(100);

        Assert.Same(a, P.OverlapPoint(new Vector2(1.3f, 0f)));
        Assert.Same(b, P.OverlapPoint(new Vector2(3.4f, 2.4f)));
        Assert.Null(P.OverlapPoint(new Vector2(3.4f, 0f)));
        Assert.Same(c, P.OverlapPoint(new Vector2(6.4f, 0.4f)));
        // This block still ends at x = 6.5. Had it taken over the new width of 3, it would reach
        // 7.5 and be found here.
        Assert.Null(P.OverlapPoint(new Vector2(6.6f, 0f)));
        // The ball rests on the untouched block: its polygon still has the block's size.
        Assert.InRange(ball.Position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void Queries_find_solids_report_start_inside_and_honour_masks_and_triggers()
    {
        Layers.Define(8, "Ground");
        var box = new SceneObject("Box") { Layer = 8 }.AddComponent<BoxCollider>(b => b.Size = new Vector2(2f, 2f));
        var zone = Zone(new Vector2(5f, 0f), new Vector2(1f, 1f));

        var hit = P.Raycast(new Vector2(-5f, 0f), Vector2.UnitX, 20f);
        Assert.NotNull(hit);
        Assert.Same(box, hit!.Value.Collider);
        // The ray runs from x = -5 to the box's left face at x = -1, a distance of 4.
        Assert.InRange(hit.Value.Distance, 3.99f, 4.01f);
        Assert.True(hit.Value.Normal.X < -0.99f);

        var inside = P.Raycast(new Vector2(0.2f, 0.2f), Vector2.UnitX, 10f);
        // A ray that starts inside a collider reports it at distance 0 rather than passing through
        // or hitting the far side.
        Assert.Equal(0f, inside!.Value.Distance);
        Assert.Same(box, inside.Value.Collider);

        // Masking out the box leaves the trigger behind it, unless triggers are excluded.
        Assert.Same(zone, P.Raycast(new Vector2(-5f, 0f), Vector2.UnitX, 20f, ~Layers.Mask("Ground"))?.Collider);
        Assert.Null(P.Raycast(new Vector2(-5f, 0f), Vector2.UnitX, 20f, ~Layers.Mask("Ground"), includeTriggers: false));
        Assert.Equal(2, P.RaycastAll(new Vector2(-5f, 0f), Vector2.UnitX, 20f).Count);

        Assert.Same(box, P.OverlapPoint(new Vector2(0.9f, -0.9f)));
        Assert.Null(P.OverlapPoint(new Vector2(0.9f, -0.9f), ~Layers.Mask("Ground")));

        // Rotated box: its corner reaches where the axis-aligned one does not.
        Assert.Null(P.OverlapBox(new Vector2(1.6f, 0f), new Vector2(1f, 1f), 0f, includeTriggers: false));
        // The upright query box starts at x = 1.1 and misses the face at x = 1. Turned by 45
        // degrees, its corner reaches 1.6 - 0.707 = 0.893.
        Assert.Same(box, P.OverlapBox(new Vector2(1.6f, 0f), new Vector2(1f, 1f), 45f, includeTriggers: false));
        // The query spans x 0 to 6 and so covers both box and zone; triggers are included unless
        // excluded.
        Assert.Equal(2, P.OverlapBoxAll(new Vector2(3f, 0f), new Vector2(6f, 1f)).Count);

        Assert.Equal(new Vector2(1f, 0f), box.ClosestPoint(new Vector2(3f, 0f)));
        // Rect takes the lower corner and then the size, not two corners.
        Assert.Equal(new Rect(-1f, -1f, 2f, 2f), box.Bounds);
    }

    [Fact]
    public void Layer_matrix_filters_contacts_and_changes_reach_existing_fixtures()
    {
        Layers.Define(8, "Ground");
        Layers.Define(9, "CarBody");
        var ground = Stroke(-5f, 5f, 0f, bump: 0f, name: "Ground");
        ground.Owner.Layer = 8;
        var ghost = Ball(new Vector2(-2f, 1f), name: "Ghost");
        ghost.Owner.Layer = 9;
        var solid = Ball(new Vector2(2f, 1f), name: "Solid");
        // Set after the balls and the stroke exist, so the rule has to reach fixtures already
        // built.
        Layers.SetCollision("Ground", "CarBody", false);
        Steps(60);
        Assert.True(ghost.Position.Y < -3f, "a layer that ignores the ground falls through it");
        Assert.InRange(solid.Position.Y, 0.2f, 0.3f);

        // Switching the pair off at run time drops a resting body too.
        solid.Owner.Layer = 9;
        // The ball had come to rest and only its layer changed; that alone must end its contact
        // and let it fall.
        Steps(60);
        Assert.True(solid.Position.Y < -1f, "the new layer applies to the existing fixture");

        Layers.SetCollision("Ground", "CarBody", true);
        var again = Ball(new Vector2(0f, 1f), name: "Again");
        again.Owner.Layer = 9;
        Steps(60);
        // Allowing the pair again lets a new ball on the same layer land, at its radius of 0.25.
        Assert.InRange(again.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Fixtures_built_on_an_object_already_on_a_layer_filter_from_their_first_step()
    {
        // As a level builds them: the layer is set first, the colliders come with the end of the creation scope.
        Layers.Define(8, "Ground");
        Layers.Define(9, "CarBody");
        Layers.SetCollision("Ground", "CarBody", false);
        Steps(1); // the world has read the matrix: what follows is the new fixtures' own filter
        RigidBody ghost, solid;
        using (Engine.DeferCreation())
        {
            var floor = new SceneObject("Floor") { Layer = 8 };
            floor.AddComponent<RigidBody>().Kind = BodyKind.Static;
            // Size can be set after AddComponent here, as the collider is not built until the
            // scope ends. The floor then spans x -5 to 5, with its top at y = 0.5.
            floor.AddComponent<BoxCollider>().Size = new Vector2(10f, 1f);
            SceneObject BallOn(int layer, float x)
            {
                var o = new SceneObject("Ball" + layer) { Layer = layer };
                o.Transform.Position = new Vector2(x, 1f);
                // The collider is added before the body on purpose of order alone: both are
                // present when the scope closes and the fixture is made.
                o.AddComponent<CircleCollider>().Radius = 0.25f;
                o.AddComponent<RigidBody>();
                return o;
            }
            ghost = BallOn(9, -2f).GetComponent<RigidBody>()!;
            solid = BallOn(0, 2f).GetComponent<RigidBody>()!;
        }
        // The balls start only 0.25 above the floor, so a filter that came late would let the
        // ghost ball land.
        Steps(60);
        Assert.True(ghost.Position.Y < -3f, "a layer that ignores the floor falls through it");
        // Floor top 0.5 plus radius 0.25 puts the resting centre at 0.75.
        Assert.InRange(solid.Position.Y, 0.7f, 0.8f);
    }
}
