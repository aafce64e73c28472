/*
 * Writes one gravity scale to the rigid bodies under carRoot, inactive ones included, or under a
 * car found in the scene when carRoot is null.
 */
using Penvale.Engine;

namespace PlayWorld;

/// <summary>Sets the gravity scale of a car's rigid bodies once, when enabled.</summary>
public sealed class LevelGravityOverride : Component
{
    public Transform? carRoot;
    public float gravityScale = 2f;
    public bool includeWheels = true;
    public string wheelTag = "Wheel";
    public bool logApplied;

    protected override void OnEnable()
    {
        var root = carRoot ?? SceneObject.FindObjectOfType<CarController>()?.Transform;
        if (root is null || !root.Owner.IsAlive)
        {
            Log.Warning("[LevelGravityOverride] 未指定 carRoot，无法应用。");
            // Switched off after a failed search, so it must be enabled again to retry.
            Enabled = false;
            return;
        }
        foreach (var rb in root.Owner.GetComponentsInChildren<RigidBody>(includeInactive: true))
        {
            // Wheels are skipped only when includeWheels is false and wheelTag is not empty; an
            // empty tag exempts nothing.
            if (!includeWheels && !string.IsNullOrEmpty(wheelTag) && rb.Owner.Tag == wheelTag) continue;
            rb.GravityScale = gravityScale;
            if (logApplied) Log.Info($"[LevelGravityOverride] set {rb.Owner.Name}.gravityScale = {gravityScale}");
        }
    }
}
