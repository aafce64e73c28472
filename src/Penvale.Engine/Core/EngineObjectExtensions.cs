using System.Diagnostics.CodeAnalysis;

namespace Penvale.Engine;

public static class EngineObjectExtensions
{
    extension([NotNullWhen(true)] EngineObject? o)
    {
        /// <summary>
        /// The one question whether an object may still be used: false for a null reference and for a
        /// destroyed object. After a true answer the reference is known not to be null.
        /// </summary>
        public bool IsAlive => o is not null && !o.destroyed;
    }

    /// <summary>Returns the object, or null when it is null or destroyed (for use with ?. and ??).</summary>
    public static T? OrNone<T>(this T? o) where T : EngineObject => o.IsAlive ? o : null;
}
