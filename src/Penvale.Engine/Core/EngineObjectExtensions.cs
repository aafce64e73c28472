namespace Penvale.Engine;

public static class EngineObjectExtensions
{
    /// <summary>Returns the object, or null when it is null or destroyed (for use with ?. and ??).</summary>
    public static T? OrNone<T>(this T? o) where T : EngineObject => o is null || o.destroyed ? null : o;
}
