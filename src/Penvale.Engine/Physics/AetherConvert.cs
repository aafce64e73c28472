using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Penvale.Engine;

/// <summary>Conversions between our vectors and the physics library's own vector type.</summary>
internal static class AetherConvert
{
    public static AVec ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVec v) => new(v.X, v.Y);
}
