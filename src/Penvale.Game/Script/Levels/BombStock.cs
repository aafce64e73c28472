using Penvale.Engine;

namespace Levels;

/// <summary>
/// A bomb level's stock of bombs, set by the level file's "bombs" key on the level root. The bomb-level
/// controller starts every attempt with it; a level without one gets <see cref="DefaultBombs"/>.
/// </summary>
public sealed class BombStock : Component
{
    public const int DefaultBombs = 5;
    /// <summary>Most bombs a level file may give: more would make the bomb slot's count meaningless.</summary>
    public const int MaxBombs = 99;

    public int bombs = DefaultBombs;

    /// <summary>The stock of a level root, or null when the level sets none.</summary>
    public static int? Of(SceneObject? level) => level.IsAlive ? level.GetComponent<BombStock>()?.bombs : null;
}
