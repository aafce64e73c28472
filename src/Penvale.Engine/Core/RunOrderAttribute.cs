namespace Penvale.Engine;

/// <summary>Components of a type with a lower order run their callbacks earlier (default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
