namespace Penvale.Engine;

/// <summary>
/// Base of everything the engine can destroy. A destroyed object compares equal to null
/// through == and != and converts to false, so lists that still hold one can tell.
/// Ask <c>x.IsAlive</c> (an extension in <see cref="EngineObjectExtensions"/> that answers false for null); the
/// pattern "is null" does not see destruction.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;

    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.destroyed;
        bool bNone = b is null || b.destroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => destroyed ? "none" : $"{GetType().Name}({Name})";
}
