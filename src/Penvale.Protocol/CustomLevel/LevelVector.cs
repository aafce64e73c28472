using System.Numerics;

namespace CustomLevel;

/// <summary>
/// A 2D position in a level document, written as {"x": .., "y": ..}. Kept apart from any engine type so
/// the game server can read documents without the game; converts to and from <see cref="Vector2"/>.
/// </summary>
public readonly record struct LevelVector(float x, float y)
{
    public static readonly LevelVector Zero = new(0f, 0f);

    public float LengthSquared() => x * x + y * y;
    public bool IsFinite => float.IsFinite(x) && float.IsFinite(y);

    public static LevelVector operator *(LevelVector v, float f) => new(v.x * f, v.y * f);
    public static LevelVector operator +(LevelVector a, LevelVector b) => new(a.x + b.x, a.y + b.y);
    public static LevelVector operator -(LevelVector a, LevelVector b) => new(a.x - b.x, a.y - b.y);

    public static implicit operator Vector2(LevelVector v) => new(v.x, v.y);
    public static implicit operator LevelVector(Vector2 v) => new(v.X, v.Y);
}
