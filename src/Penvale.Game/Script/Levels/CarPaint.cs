using Penvale.Engine;
using PlayWorld;

namespace Levels;

/// <summary>Tints the car's body in its colour (the sprites are white paint with ink outlines).</summary>
public sealed class CarPaint : Component
{
    protected override void OnStart() => Apply();
    public void Apply()
    {
        var car = GetComponent<CarController>();
        if (car is null) return;
        var sr = Owner.Find("CarBody")?.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Color = car.carColor.WithAlpha(1f);
        var back = Owner.Find("CarBody/BackedSprite")?.GetComponent<SpriteRenderer>();
        if (back is not null) back.Color = Color.Lerp(car.carColor, Color.Black, 0.35f).WithAlpha(0.5f);
    }
}
