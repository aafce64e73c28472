using Penvale.Engine;

namespace Tools;

/// <summary>Marker on a tutorial level's root (or a node under it) naming the tool that the level teaches.</summary>
public sealed class TutorialUnlockTag : Component
{
    public ToolId toolForThisTutorial;

    /// <summary>The tag of a level: on its root first, else the first one under it (inactive included).</summary>
    public static TutorialUnlockTag? Of(SceneObject? level)
    {
        if (!level.IsAlive) return null;
        return level.GetComponent<TutorialUnlockTag>() ?? level.GetComponentInChildren<TutorialUnlockTag>(includeInactive: true);
    }
}
