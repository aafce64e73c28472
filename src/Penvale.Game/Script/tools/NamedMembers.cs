using System.Reflection;
using Penvale.Engine;

namespace Tools;

/// <summary>
/// The one place where a tool reaches a collaborator's member by name, where the scene decides which component
/// answers (the ink receiver's refund operation). A miss is logged once per object name and method name, so a
/// receiver that never answers does not fill the log stroke after stroke.
/// </summary>
public static class NamedMembers
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly HashSet<string> reported = new();

    /// <summary>
    /// Calls the first method of that name taking one float (public or not) on the live components of an object,
    /// in their order; false when none has one.
    /// </summary>
    public static bool TryCallWithFloat(SceneObject obj, string method, float value)
    {
        if (string.IsNullOrEmpty(method)) return false;
        foreach (var c in obj.Components)
        {
            if (!c.IsAlive) continue;
            var m = c.GetType().GetMethod(method, Flags, null, new[] { typeof(float) }, null);
            if (m is null) continue;
            m.Invoke(c, new object[] { value });
            return true;
        }
        if (reported.Add(obj.Name + "." + method)) Log.Warning($"[NamedMembers] {obj.Name} 上没有 {method}(float)");
        return false;
    }
}
