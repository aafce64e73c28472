using System.Numerics;
using Levels;
using Penvale.Engine;
using PlayWorld;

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
    /// The shipped "Car" template at a position, with its id and colour: a root with the controller and a
    /// gravity-free body, the child "CarBody" carrying the wheel joints, wheels "Wheel1" and "Wheel2".
    /// </summary>
    protected static TestCar MakeCar(Vector2 position, Color color, string id = "Car", bool started = true)
    {
        GameLayers.Define();
        SceneObject root;
        CarController car;
        using (Penvale.Engine.Engine.Current.DeferCreation())
        {
            root = PlayWorldTemplates.Car(null);
            root.Name = id;
            root.Transform.Position = position;
            car = root.GetComponent<CarController>()!;
            car.carID = id;
            car.carColor = color;
            car.started = started;
        }
        var body = root.Find("CarBody")!;
        return new TestCar
        {
            Root = root,
            Controller = car,
            Body = body.GetComponent<RigidBody>()!,
            Wheels = new[] { root.Find("Wheel1")!.GetComponent<RigidBody>()!, root.Find("Wheel2")!.GetComponent<RigidBody>()! },
            Joints = body.GetComponents<WheelJoint>().ToArray(),
        };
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
