using System.Collections.Concurrent;
using System.Reflection;

namespace Penvale.Engine;

/// <summary>
/// The run order of components: by the order their type declares (<see cref="RunOrderAttribute"/>), then by
/// creation. What a type declares is read once per type and kept on each component when it is attached, so
/// ordering compares two numbers and never asks a type.
/// </summary>
internal static class RunOrdering
{
    internal readonly record struct TypeFacts(int Order, byte Hooks);

    private static readonly ConcurrentDictionary<Type, TypeFacts> facts = new();

    internal static TypeFacts Of(Type t) => facts.GetOrAdd(t, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        bool Overrides(string name, params Type[] args) => t.GetMethod(name, flags, args)?.DeclaringType != typeof(Component);
        int hooks = (Overrides(nameof(Component.OnUpdate)) ? Component.HookUpdate : 0) |
                    (Overrides(nameof(Component.OnLateUpdate)) ? Component.HookLateUpdate : 0) |
                    (Overrides(nameof(Component.OnFixedStep)) ? Component.HookFixedStep : 0) |
                    (Overrides(nameof(Component.OnStart)) ? Component.HookStart : 0) |
                    (Overrides(nameof(Component.OnAppPause), typeof(bool)) ? Component.HookAppPause : 0) |
                    (Overrides(nameof(Component.OnAppQuit)) ? Component.HookAppQuit : 0);
        return new TypeFacts(t.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0, (byte)hooks);
    });

    internal static int Compare(Component a, Component b)
    {
        int c = a.RunOrder.CompareTo(b.RunOrder);
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    }

    private static readonly Comparison<Component> compare = Compare;

    /// <summary>
    /// Sorts into run order. Components mostly arrive in it already (created one after another, most of the
    /// same order): that is checked in one pass and left as it is.
    /// </summary>
    internal static void Sort(Span<Component> items)
    {
        for (int i = 1; i < items.Length; i++)
            if (Compare(items[i - 1], items[i]) > 0) { items.Sort(compare); return; }
    }

    /// <summary>
    /// The live components of two run-ordered arrays, merged into one in run order; the first array itself when
    /// nothing joins it and nothing in it was destroyed.
    /// </summary>
    internal static Component[] MergeLive(Component[] a, ReadOnlySpan<Component> b)
    {
        int live = 0;
        foreach (var c in a) if (!c.destroyed) live++;
        if (b.IsEmpty && live == a.Length) return a;
        foreach (var c in b) if (!c.destroyed) live++;
        var into = live == 0 ? Array.Empty<Component>() : new Component[live];
        int i = 0, j = 0, k = 0;
        while (true)
        {
            while (i < a.Length && a[i].destroyed) i++;
            while (j < b.Length && b[j].destroyed) j++;
            if (i == a.Length || j == b.Length) break;
            into[k++] = Compare(a[i], b[j]) <= 0 ? a[i++] : b[j++];
        }
        for (; i < a.Length; i++) if (!a[i].destroyed) into[k++] = a[i];
        for (; j < b.Length; j++) if (!b[j].destroyed) into[k++] = b[j];
        return into;
    }

    /// <summary>The <paramref name="n"/> components, in the same order, whose type has the given per-frame hook.</summary>
    private static Component[] WithHook(ReadOnlySpan<Component> ordered, int hook, int n)
    {
        var into = new Component[n];
        int k = 0;
        foreach (var c in ordered) if ((c.Hooks & hook) != 0) into[k++] = c;
        return into;
    }

    /// <summary>
    /// The components with each per-frame hook, in the same order, found in one walk: most of what a level adds has
    /// none, and then no list is walked again.
    /// </summary>
    internal static (Component[] update, Component[] late, Component[] fixedStep) ByHook(ReadOnlySpan<Component> ordered)
    {
        int u = 0, l = 0, f = 0;
        foreach (var c in ordered)
        {
            int h = c.Hooks;
            if ((h & Component.HookUpdate) != 0) u++;
            if ((h & Component.HookLateUpdate) != 0) l++;
            if ((h & Component.HookFixedStep) != 0) f++;
        }
        return (u == 0 ? Array.Empty<Component>() : WithHook(ordered, Component.HookUpdate, u),
                l == 0 ? Array.Empty<Component>() : WithHook(ordered, Component.HookLateUpdate, l),
                f == 0 ? Array.Empty<Component>() : WithHook(ordered, Component.HookFixedStep, f));
    }
}
