using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// Sits on a goal line and keeps its trigger off, and its sprite faded, until every button of its group is
/// held down. Releasing a button locks it again.
/// </summary>
public sealed class ButtonsGate : Component
{
    public const string UnlockedSpritePath = "Sprites/UnlockedLine";
    public const string LockedSpritePath = "Sprites/LockedLine";

    public Sprite? unlockedSprite, lockedSprite;
    public string groupId = "";
    public Collider? finalLineTrigger;
    public SpriteRenderer? finalLineRenderer;
    private readonly HashSet<ButtonController> _buttons = new();

    public IReadOnlyCollection<ButtonController> Buttons => _buttons;

    protected override void OnCreate()
    {
        finalLineTrigger ??= GetComponent<Collider>();
        finalLineRenderer ??= GetComponent<SpriteRenderer>();
        ApplyState(AllPressed());
    }

    public void Register(ButtonController b)
    {
        if (!b.IsAlive || b.groupId != groupId) return;
        _buttons.Add(b);
        ApplyState(AllPressed());
    }

    public void Unregister(ButtonController b)
    {
        if (b is not null) _buttons.Remove(b);
        ApplyState(AllPressed());
    }

    public void OnButtonStateChanged() => ApplyState(AllPressed());

    /// <summary>True when the gate has buttons and none of those still existing is released.</summary>
    public bool AllPressed()
    {
        if (_buttons.Count == 0) return false;
        foreach (var b in _buttons)
            if (b.IsAlive && !b.IsPressed) return false;
        return true;
    }

    public void ApplyState(bool unlocked)
    {
        if (finalLineTrigger.IsAlive) finalLineTrigger.Enabled = unlocked;
        if (finalLineRenderer.IsAlive)
        {
            finalLineRenderer.Enabled = true;
            var res = Engine.Current.Resources;
            var sprite = unlocked ? unlockedSprite ?? res.Load<Sprite>(UnlockedSpritePath) : lockedSprite ?? res.Load<Sprite>(LockedSpritePath);
            if (sprite is not null) finalLineRenderer.Sprite = sprite;
            finalLineRenderer.Color = finalLineRenderer.Color.WithAlpha(unlocked ? 1f : 0.3f);
        }
    }
}
