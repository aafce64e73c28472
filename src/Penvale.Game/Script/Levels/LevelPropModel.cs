using System.Reflection;
using Penvale.Engine;

namespace Levels;

/// <summary>One checked "[Child/]Component.member" value of a node, set before creation callbacks run.</summary>
public sealed class LevelPropModel
{
    public string Key = "";
    public string? ChildPath;
    public Type ComponentType = typeof(Component);
    public MemberInfo Member = null!;
    public object? Value;

    public void Set(Component c)
    {
        if (Member is FieldInfo f) f.SetValue(c, Value);
        else ((PropertyInfo)Member).SetValue(c, Value);
    }
}
