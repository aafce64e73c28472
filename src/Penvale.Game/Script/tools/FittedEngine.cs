using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// A rocket engine fitted by the level (not by the booster tool): arms the car's engine module when the level
/// starts, pushing along the car's root, and shows the flame behind the body while the car runs. Its casing
/// ("RocketCasing" on the car's body) shows from load, so the player sees the rocket before pressing start.
/// </summary>
public sealed class FittedEngine : Component
{
    public float thrust = 18f;
    public float maxSpeed = 7f;
    public float duration = -1f;
    private CarEngineModule? module;
    private CarEngineFlame? flame;
    private CarController? car;
    private bool shown;

    protected override void OnStart()
    {
        car = GetComponentInParent<CarController>(includeInactive: true);
        module = GetComponent<CarEngineModule>() ?? Owner.AddComponent<CarEngineModule>();
        if (car is not null) module.forwardRef ??= car.Transform;
        module.Arm(thrust, maxSpeed, duration, car);
        flame = GetComponent<CarEngineFlame>() ?? Owner.AddComponent<CarEngineFlame>();
        var socket = car?.carBody?.Transform ?? Transform;
        flame.EnsureFlipbook(FlameArt.Frames, socket, 14f, new System.Numerics.Vector2(-0.85f, -0.02f), 0.9f, "Default", 10, false);
        flame.SetActive(false);
        if (socket.Owner.Find("RocketCasing") is null)
        {
            var casing = new SceneObject("RocketCasing", socket.Owner);
            casing.Transform.LocalPosition = new System.Numerics.Vector2(-0.55f, 0.12f);
            casing.AddComponent<SpriteRenderer>(s => { s.Sprite = Levels.ElementArt.RocketCasing; s.SortingOrder = Ui.SortingOrders.Wheel + 1; });
        }
    }

    protected override void OnUpdate()
    {
        bool on = car.IsAlive && car.started && module is not null && module.armed && module.Enabled;
        if (on != shown) { flame?.SetActive(on); shown = on; }
    }
}
