using System.Numerics;
using Penvale.Engine;

namespace Penvale.Game.Tests.Elements;

/// <summary>A fresh headless engine per test with small scene builders: cars, balls, ground, element triggers.</summary>
public abstract class ElementTestBase : IDisposable
{
    protected readonly GameTestEngine Game;
    protected readonly Log.Capture LogCapture = new();

    protected ElementTestBase()
    {
        Layers.Reset();
        Game = new GameTestEngine();
        Physics.Gravity = new Vector2(0, -9.81f);
    }

    public virtual void Dispose()
    {
        Game.Dispose();
        LogCapture.Dispose();
        Layers.Reset();
    }

    protected Penvale.Engine.Engine Engine => Game.Engine;

    /// <summary>One fixed step per frame.</summary>
    protected void Steps(int n) => Engine.Run(n, Time.FixedStep);

    protected sealed class TestCar
    {
        public SceneObject Root = null!;
        public CarController Controller = null!;
        public RigidBody Body = null!;
        public RigidBody[] Wheels = null!;
        public WheelJoint[] Joints = null!;
    }

    /// <summary>
    /// A car as the car template builds it: a root with the controller and a kinematic body, the child
    /// "CarBody" (layer "CarBody") carrying the wheel joints, wheels "Wheel1" and "Wheel2". Already started.
    /// </summary>
    protected static TestCar MakeCar(Vector2 position, Color color, string id = "Car", float motorSpeed = -720f, bool started = true)
    {
        using var _ = Penvale.Engine.Engine.Current.DeferCreation();
        var root = new SceneObject(id);
        root.Transform.Position = position;
        root.AddComponent<RigidBody>(b => b.Kind = BodyKind.Kinematic);
        var bodyObj = new SceneObject("CarBody", root) { LayerName = "CarBody" };
        var body = bodyObj.AddComponent<RigidBody>(b => b.Mass = 1f);
        bodyObj.AddComponent<BoxCollider>(b => b.Size = new Vector2(1.2f, 0.4f));
        var spots = new[] { new Vector2(-0.55f, -0.3f), new Vector2(0.55f, -0.3f) };
        var wheels = new RigidBody[2];
        var joints = new WheelJoint[2];
        for (int i = 0; i < 2; i++)
        {
            var w = new SceneObject("Wheel" + (i + 1), root) { LayerName = "Wheel", Tag = "Wheel" };
            w.Transform.LocalPosition = spots[i];
            wheels[i] = w.AddComponent<RigidBody>(b => b.Mass = 0.2f);
            w.AddComponent<CircleCollider>(c => { c.Radius = 0.22f; c.Material = new PhysicsMaterial(1f, 0f); });
            var wheel = wheels[i];
            var spot = spots[i];
            joints[i] = bodyObj.AddComponent<WheelJoint>(j =>
            {
                j.ConnectedBody = wheel;
                j.Anchor = spot;
                j.UseMotor = true;
                j.MotorSpeed = motorSpeed;
                j.MaxMotorTorque = 20f;
            });
        }
        var car = root.AddComponent<CarController>(c =>
        {
            c.carID = id;
            c.carColor = color;
            c.carBody = bodyObj;
            c.started = started;
        });
        return new TestCar { Root = root, Controller = car, Body = body, Wheels = wheels, Joints = joints };
    }

    protected static RigidBody Ball(Vector2 position, float radius = 0.25f, string name = "Ball", string layer = "Default")
    {
        var o = new SceneObject(name) { LayerName = layer };
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        o.AddComponent<CircleCollider>(c => c.Radius = radius);
        return rb;
    }

    protected static BoxCollider Ground(float x0, float x1, float y, string name = "Ground")
    {
        var o = new SceneObject(name) { LayerName = "Ground" };
        o.Transform.Position = new Vector2((x0 + x1) / 2, y - 0.25f);
        return o.AddComponent<BoxCollider>(b => b.Size = new Vector2(x1 - x0, 0.5f));
    }

    /// <summary>An element object with a trigger box and the component T, built as a template would.</summary>
    protected static T Element<T>(Vector2 position, Vector2 size, float rotation = 0f, Action<T>? init = null, string? name = null) where T : Component, new()
    {
        using var _ = Penvale.Engine.Engine.Current.DeferCreation();
        var o = new SceneObject(name ?? typeof(T).Name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
        return o.AddComponent(init);
    }
}
