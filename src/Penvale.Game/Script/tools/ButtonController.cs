using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// A pressure button: pressed while at least one collider of its pressing layers is inside its trigger.
/// It registers with every gate of the scene when created (gates of other groups ignore it).
/// </summary>
public sealed class ButtonController : Component
{
    public int pressingLayers;
    public string groupId = "";
    public SpriteRenderer? spriteRenderer;
    public Sprite? normalSprite, pressedSprite;
    private int _overlapCount;
    public ButtonsGate[] allGates = Array.Empty<ButtonsGate>();

    public bool IsPressed => _overlapCount > 0;
    public int OverlapCount => _overlapCount;

    protected override void OnCreate()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        allGates = SceneObject.FindObjectsOfType<ButtonsGate>(includeInactive: true).ToArray();
        foreach (var g in allGates) g.Register(this);
        UpdateLook();
    }

    protected override void OnDestroy()
    {
        foreach (var g in allGates) if (g.IsAlive) g.Unregister(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Presses(other)) return;
        _overlapCount++;
        Changed();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Presses(other)) return;
        _overlapCount = Math.Max(0, _overlapCount - 1);
        Changed();
    }

    private bool Presses(Collider c) => (pressingLayers & (1 << c.Owner.Layer)) != 0;

    private void Changed()
    {
        UpdateLook();
        foreach (var g in allGates) if (g.IsAlive) g.ApplyState(g.AllPressed());
    }

    private void UpdateLook()
    {
        if (!spriteRenderer.IsAlive) return;
        var s = _overlapCount <= 0 ? normalSprite : pressedSprite;
        if (s is not null) spriteRenderer.Sprite = s;
    }
}
