using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Penvale.Engine;

/// <summary>
/// Makes fixtures that keep the shape they are given. The library's fixture copies its shape (a polygon and its
/// two point lists, twice over, since the copy first makes lists of its own and then replaces them), yet it never
/// writes a shape once a fixture has it; our shapes are either made for the one fixture or the polygon pattern
/// that every box of one outline shares (<see cref="PolygonMemo"/>). A level of many boxes then holds one polygon
/// instead of one for each. The fixture is made as the library's own constructor makes it, less the copy;
/// should a version of the library lack the pieces, the ordinary copying fixture is made instead.
/// </summary>
internal static class SharedShapes
{
    private static readonly bool usable = Probe();

    internal static Fixture NewFixture(Body host, Shape shape)
    {
        if (!usable) return host.CreateFixture(shape);
        var f = Blank();
        SetShape(f, shape);
        SetProxies(f, new FixtureProxy[shape.ChildCount]);
        host.Add(f);
        return f;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Fixture Blank();

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Shape")]
    private static extern void SetShape(Fixture f, Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Proxies")]
    private static extern void SetProxies(Fixture f, FixtureProxy[] proxies);

    /// <summary>Checked once against a fixture the library makes itself: the same defaults, our shape kept.</summary>
    private static bool Probe()
    {
        try
        {
            var shape = new CircleShape(1f, 1f);
            var ours = Blank();
            SetShape(ours, shape);
            SetProxies(ours, new FixtureProxy[shape.ChildCount]);
            var theirs = new Fixture(shape);
            return ReferenceEquals(ours.Shape, shape) && ours.Proxies.Length == theirs.Proxies.Length && ours.ProxyCount == 0 &&
                ours.Friction == theirs.Friction && ours.Restitution == theirs.Restitution && ours.IsSensor == theirs.IsSensor &&
                ours.CollisionCategories == theirs.CollisionCategories && ours.CollidesWith == theirs.CollidesWith &&
                ours.CollisionGroup == theirs.CollisionGroup && ours.Body is null;
        }
        catch (Exception ex) when (ex is MissingMemberException or MemberAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
