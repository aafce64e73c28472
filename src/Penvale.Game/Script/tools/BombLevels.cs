using Penvale.Engine;

namespace Session;

/// <summary>The tools' seam to the bomb level's controller, which keeps the bombs remembered per level.</summary>
public static class BombLevels
{
    /// <summary>Places the remembered bombs again; false when the scene has no bomb-level controller.</summary>
    public static bool PlaceRemembered()
    {
        var controller = BombLevelController.Instance;
        if (!controller.IsAlive) return false;
        controller.AutoPlaceFromMarkers();
        return true;
    }
}
