using System.Numerics;
using Levels;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.Elements;

/// <summary>
/// The real car, as the level template builds it, drives off a shelf and drops into a gravity reversal filling
/// the pit below, under a ceiling: body and both wheels pass, so it comes out upside down, must land on the
/// ceiling on its wheels and drive on along it the way it came.
/// </summary>
public sealed class ReverseGravityDriveTests : ElementTestBase
{
    private const float CeilingY = 3f;

    private sealed record Rig(SceneObject Root, RigidBody Body, RigidBody[] Wheels, WheelJoint[] Joints, ReverseGravity Zone);

    private Rig Build()
    {
        GameLayers.Define();
        LevelElementTemplates.Register(Engine.Resources);
        Ground(-10f, 0f, 0f, "Shelf");
        Ground(0f, 30f, -4f, "PitFloor");
        // The ceiling: a slab whose lower face is at CeilingY, over the shelf and the pit.
        Ground(-10f, 30f, CeilingY + 0.5f, "Ceiling");

        SceneObject root, zoneObj;
        using (Engine.DeferCreation())
        {
            // The zone fills the pit from 0.8 below the shelf's top down: 4.2 wide, 2.8 tall.
            zoneObj = LevelElementTemplates.ReverseGravityBlock(null);
            zoneObj.Transform.Position = new Vector2(2.5f, -2.2f);
            zoneObj.Transform.LocalScale = new Vector2(3f, 2f);
            root = PlayWorldTemplates.Car(null);
            root.Transform.Position = new Vector2(-6f, 0.7f);
            root.GetComponent<CarController>()!.started = true;
        }
        var body = root.Find("CarBody")!;
        return new Rig(root, body.GetComponent<RigidBody>()!,
            new[] { root.Find("Wheel1")!.GetComponent<RigidBody>()!, root.Find("Wheel2")!.GetComponent<RigidBody>()! },
            body.GetComponents<WheelJoint>().ToArray(), zoneObj.GetComponent<ReverseGravity>()!);
    }

    /// <summary>How far each wheel sits from where its joint holds it on the body (suspension travel included).</summary>
    private static float[] AnchorGaps(Rig car) =>
        car.Joints.Select(j => Vector2.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Position)).ToArray();

    [Fact]
    public void Flipped_car_lands_on_the_ceiling_on_its_wheels_and_drives_on_the_way_it_came()
    {
        var car = Build();
        Steps(30);
        Assert.True(car.Body.Velocity.X > 0.5f, $"the car drives toward +x on the floor (vx={car.Body.Velocity.X:0.00})");

        bool flipped = Engine.RunUntil(() => car.Zone.hasTriggered.Count == 3, 60 * 5, Time.FixedStep);
        Assert.True(flipped, $"body and both wheels pass the zone; {car.Zone.hasTriggered.Count} did, car at {car.Body.Position}");
        Assert.All(new[] { car.Body }.Concat(car.Wheels), rb => Assert.Equal(-1f, rb.GravityScale));
        Assert.Equal(-1f, car.Root.Transform.LocalScale.Y);

        // Let it fall up and settle on the ceiling.
        Steps(90);
        var gaps = AnchorGaps(car);
        Assert.All(gaps, g => Assert.True(g < 0.15f, $"wheels left their anchors: {string.Join(", ", gaps.Select(x => x.ToString("0.00")))}"));
        Assert.True(car.Body.Position.Y > CeilingY - 1f, $"the car rests against the ceiling (body at {car.Body.Position})");
        Assert.All(car.Wheels, w => Assert.True(w.Position.Y > car.Body.Position.Y + 0.1f, $"wheel at {w.Position} is not above the body at {car.Body.Position}"));

        float x0 = car.Body.Position.X;
        Steps(150);
        float x1 = car.Body.Position.X;
        Assert.True(x1 > x0 + 3f, $"the car drives on toward +x along the ceiling (from {x0:0.00} to {x1:0.00})");
        Assert.True(car.Body.Position.Y > CeilingY - 1f, $"the car stays on the ceiling (body at {car.Body.Position})");
        Assert.All(car.Wheels, w => Assert.True(w.Position.Y > car.Body.Position.Y + 0.1f, "the car stays wheels up"));
        gaps = AnchorGaps(car);
        Assert.All(gaps, g => Assert.True(g < 0.15f, $"wheels left their anchors while driving: {string.Join(", ", gaps.Select(x => x.ToString("0.00")))}"));
    }
}
