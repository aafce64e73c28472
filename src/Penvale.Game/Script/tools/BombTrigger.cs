using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// A pressure plate that lights the bombs of its level: the first body of its layers that enters starts
/// every bomb's explosion sequence (the bomb named <see cref="bombName"/> among its siblings, or all bombs
/// under the same parent). It fires once.
/// </summary>
public sealed class BombTrigger : Component
{
    public string bombName = "";
    public int triggerLayers = Layers.All;
    public bool fired;

    protected override void OnTriggerEnter(Collider other)
    {
        if (fired || (triggerLayers & (1 << other.Owner.Layer)) == 0 || other.AttachedBody is null) return;
        fired = true;
        foreach (var bomb in Targets())
            if (!bomb.Exploding) bomb.ExplodeSequence();
    }

    private IEnumerable<Bomb> Targets()
    {
        var parent = Owner.Parent;
        if (!string.IsNullOrEmpty(bombName))
        {
            var named = parent is not null ? parent.Find(bombName) : SceneObject.FindByName(bombName);
            var b = named?.GetComponent<Bomb>();
            if (b is null) Log.Warning($"[BombTrigger] {Owner.Name}: no bomb named '{bombName}'.");
            return b is null ? Array.Empty<Bomb>() : new[] { b };
        }
        return parent is not null ? parent.GetComponentsInChildren<Bomb>() : SceneObject.FindObjectsOfType<Bomb>();
    }
}
