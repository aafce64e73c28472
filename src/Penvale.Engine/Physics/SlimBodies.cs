using System.Reflection;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.PhysicsLogic;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Penvale.Engine;

/// <summary>
/// Makes library bodies without the room for 32 fixtures that the library's body constructor sets aside (a list
/// of that capacity in its fixture collection). Our bodies nearly all hold one or two fixtures, and a level of
/// many boxes kept more bytes of empty slots than of anything else it built. The body is made as the library's
/// constructor makes it, with a list that grows as fixtures join; should a version of the library lack the
/// pieces or make its bodies otherwise, the library's own constructor is used.
/// </summary>
internal static class SlimBodies
{
    private static readonly bool usable = Probe();

    /// <summary>Whether bodies are made slim (false when the library makes its bodies otherwise than checked).</summary>
    internal static bool InUse => usable;

    /// <summary>What <see cref="AWorld.CreateBody"/> does, with a slim body.</summary>
    internal static ABody Create(AWorld world, AVec position, float rotation, BodyType type)
    {
        if (!usable) return world.CreateBody(position, rotation, type);
        var b = Blank();
        b.Position = position;
        b.Rotation = rotation;
        b.BodyType = type;
        world.Add(b);
        return b;
    }

    private static ABody Blank()
    {
        var b = (ABody)RuntimeHelpers.GetUninitializedObject(typeof(ABody));
        var fixtures = (FixtureCollection)RuntimeHelpers.GetUninitializedObject(typeof(FixtureCollection));
        CollectionBody(fixtures) = b;
        CollectionList(fixtures) = new List<Fixture>(1);
        FixtureList(b) = fixtures;
        b.ControllerFilter = new ControllerFilter(ControllerCategory.All);
        Enabled(b) = true;
        Awake(b) = true;
        SleepingAllowed(b) = true;
        Pose(b).q = Complex.One;
        return b;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_body")]
    private static extern ref ABody CollectionBody(FixtureCollection c);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Fixture> CollectionList(FixtureCollection c);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "FixtureList")]
    private static extern ref FixtureCollection FixtureList(ABody b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_enabled")]
    private static extern ref bool Enabled(ABody b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_awake")]
    private static extern ref bool Awake(ABody b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sleepingAllowed")]
    private static extern ref bool SleepingAllowed(ABody b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    private static extern ref ATransform Pose(ABody b);

    /// <summary>
    /// Checked once against a body the library makes itself: every field of the body and of its fixture
    /// collection the same, but for the collection's own list, which must be empty and belong to it.
    /// </summary>
    private static bool Probe()
    {
        try
        {
            var ours = Blank();
            var theirs = new ABody();
            if (!SameFields(ours, theirs, nameof(ABody.FixtureList))) return false;
            if (!SameFields(ours.FixtureList, theirs.FixtureList, "_list", "_body")) return false;
            return ours.FixtureList.Count == 0 && ReferenceEquals(CollectionBody(ours.FixtureList), ours);
        }
        catch (Exception ex) when (ex is MissingMemberException or MemberAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    private static bool SameFields(object a, object b, params string[] except)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = a.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(flags | BindingFlags.DeclaredOnly))
                if (Array.IndexOf(except, f.Name) < 0 && !Equals(f.GetValue(a), f.GetValue(b))) return false;
        return true;
    }
}
