using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// How long a started car has reached no new place. The world is cut into square cells; every fixed step the
/// cell under the body's origin is noted, and a step spent in a cell the car has already been in counts toward
/// <see cref="SecondsWithoutProgress"/>. A car standing on its nose against a wall, lying on its roof with the
/// wheels spinning, pinned, bouncing between a spring and a stroke above it or rocking in a hollow it cannot
/// climb out of reaches nothing new, however much it moves; a car driving anywhere, even back over its own
/// track at another height, does. Counted in game time, so a paused level waits too.
/// </summary>
public sealed class CarProgress : Component
{
    /// <summary>Side of a cell in metres (about half the car's length).</summary>
    public const float CellSize = 1f;

    /// <summary>Seconds without reaching a new cell after which the car counts as stalled.</summary>
    public const float StallSeconds = 5f;

    private readonly HashSet<(int, int)> _visited = new();
    private CarController? _car;

    public float SecondsWithoutProgress { get; private set; }

    public bool Stalled => SecondsWithoutProgress >= StallSeconds;

    protected override void OnStart() => _car = GetComponent<CarController>();

    protected override void OnFixedStep()
    {
        if (_car is null || !_car.started || !_car.carBody.IsAlive)
        {
            _visited.Clear();
            SecondsWithoutProgress = 0f;
            return;
        }
        var p = _car.carBody!.Transform.Position;
        var cell = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize));
        SecondsWithoutProgress = _visited.Add(cell) ? 0f : SecondsWithoutProgress + Time.FixedStep;
    }
}
