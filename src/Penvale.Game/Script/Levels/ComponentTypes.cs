using System.Reflection;
using Penvale.Engine;

namespace Levels;

/// <summary>Component types by simple name, for level files (game types win over engine types of the same name).</summary>
public static class ComponentTypes
{
    private static Dictionary<string, Type>? byName;

    public static Type? Find(string name)
    {
        if (byName is null || !byName.ContainsKey(name))
        {
            var map = new Dictionary<string, Type>(StringComparer.Ordinal);
            // Other loaded assemblies first, then the engine, then the game, so the game's names win.
            var order = AppDomain.CurrentDomain.GetAssemblies()
                .Where(a => a != typeof(Component).Assembly && a != typeof(ComponentTypes).Assembly && !a.IsDynamic
                            && a.GetReferencedAssemblies().Any(r => r.Name == typeof(Component).Assembly.GetName().Name))
                .Append(typeof(Component).Assembly).Append(typeof(ComponentTypes).Assembly);
            foreach (var asm in order)
                foreach (var t in SafeTypes(asm))
                    if (t is { IsAbstract: false } && typeof(Component).IsAssignableFrom(t)) map[t.Name] = t;
            byName = map;
        }
        return byName.GetValueOrDefault(name);
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t is not null)!; }
    }
}
