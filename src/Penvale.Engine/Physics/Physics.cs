using System.Numerics;

namespace Penvale.Engine;

/// <summary>
/// Physics settings and queries of the running engine. Layer masks select colliders by their object's layer
/// (see <see cref="Layers"/>); triggers count unless <c>includeTriggers</c> is false (default:
/// <see cref="QueriesHitTriggers"/>).
/// </summary>
public static class Physics
{
    private static PhysicsWorld W => Engine.Current.Physics;

    /// <summary>World gravity, default (0, -9.81).</summary>
    public static Vector2 Gravity { get => W.Gravity; set => W.Gravity = value; }

    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    private static bool T(bool? includeTriggers) => includeTriggers ?? W.QueriesHitTriggers;

    /// <summary>The nearest hit along the ray; a ray starting inside a collider hits it at distance 0.</summary>
    public static RaycastHit? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.All, bool? includeTriggers = null) =>
        W.Raycast(origin, direction, distance, layerMask, T(includeTriggers));

    /// <summary>Every collider along the ray (one hit each), nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.All, bool? includeTriggers = null) =>
        W.RaycastAll(origin, direction, distance, layerMask, T(includeTriggers));

    public static Collider? OverlapPoint(Vector2 point, int layerMask = Layers.All, bool? includeTriggers = null) =>
        W.OverlapPoint(point, layerMask, T(includeTriggers));

    /// <summary>A collider touching the circle; edge colliders count.</summary>
    public static Collider? OverlapCircle(Vector2 center, float radius, int layerMask = Layers.All, bool? includeTriggers = null) =>
        W.OverlapCircleAll(center, radius, layerMask, T(includeTriggers), firstOnly: true).FirstOrDefault();

    public static List<Collider> OverlapCircleAll(Vector2 center, float radius, int layerMask = Layers.All, bool? includeTriggers = null) =>
        W.OverlapCircleAll(center, radius, layerMask, T(includeTriggers));

    /// <summary>A collider overlapping the box (size, rotated by angle in degrees), tested exactly.</summary>
    public static Collider? OverlapBox(Vector2 center, Vector2 size, float angleDeg = 0f, int layerMask = Layers.All, bool? includeTriggers = null) =>
        W.OverlapBoxAll(center, size, angleDeg, layerMask, T(includeTriggers), firstOnly: true).FirstOrDefault();

    public static List<Collider> OverlapBoxAll(Vector2 center, Vector2 size, float angleDeg = 0f, int layerMask = Layers.All, bool? includeTriggers = null) =>
        W.OverlapBoxAll(center, size, angleDeg, layerMask, T(includeTriggers));

    /// <summary>True while the two colliders touch or overlap.</summary>
    public static bool AreTouching(Collider a, Collider b) => W.AreTouching(a, b);

    /// <summary>Pushes transform moves made since the last step into the bodies now.</summary>
    public static void SyncTransforms() => W.SyncTransforms();
}
