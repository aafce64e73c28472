using System.Linq.Expressions;
using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;

namespace Penvale.Engine;

/// <summary>
/// Sets the collision filter of a fixture just made. The library's setters also flag the fixture's contacts and
/// queue its proxies for another pair search; a new fixture has no contacts and its proxies are queued already,
/// so through them every fixture a level builds would search the broadphase three times instead of once. The
/// values are written straight into the fixture where the library keeps them; should a version keep them
/// elsewhere, the setters are used.
/// </summary>
internal static class FixtureFilter
{
    private static readonly Action<Fixture, Category, Category>? setFresh = MakeSetter();

    internal static void SetOnNew(Fixture f, Category categories, Category collidesWith)
    {
        if (setFresh is not null && f.Body?.ContactList is null) setFresh(f, categories, collidesWith);
        else { f.CollisionCategories = categories; f.CollidesWith = collidesWith; }
    }

    private static Action<Fixture, Category, Category>? MakeSetter()
    {
        try
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            var cats = typeof(Fixture).GetField("_collisionCategories", flags);
            var with = typeof(Fixture).GetField("_collidesWith", flags);
            if (cats?.FieldType != typeof(Category) || with?.FieldType != typeof(Category)) return null;
            var f = Expression.Parameter(typeof(Fixture));
            var c = Expression.Parameter(typeof(Category));
            var w = Expression.Parameter(typeof(Category));
            var body = Expression.Block(Expression.Assign(Expression.Field(f, cats), c), Expression.Assign(Expression.Field(f, with), w));
            var set = Expression.Lambda<Action<Fixture, Category, Category>>(body, f, c, w).Compile();
            // Checked once on a fixture of our own: the properties must read back what was written.
            var probe = new Fixture(new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(1f, 0f));
            set(probe, Category.Cat5, Category.Cat7);
            return probe.CollisionCategories == Category.Cat5 && probe.CollidesWith == Category.Cat7 ? set : null;
        }
        catch (Exception) { return null; }
    }
}
