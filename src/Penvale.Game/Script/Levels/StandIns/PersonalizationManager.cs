using Penvale.Engine;

/// <summary>
/// Minimal stand-in of the skin service until the personalization subsystem lands: the equipped items and the
/// line-change event that the pen and the car read. No instance exists unless one is created.
/// </summary>
public sealed class PersonalizationManager : Component
{
    public static PersonalizationManager? Instance { get; private set; }

    public PersonalizationItem? currentBody;
    public PersonalizationItem? currentWheel;
    public PersonalizationItem? currentLine;
    public event Action? onLineChanged;

    protected override void OnCreate() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void EquipLine(PersonalizationItem item) { currentLine = item; onLineChanged?.Invoke(); }
    public bool HasLineListeners => onLineChanged is not null;
}

/// <summary>An equipped skin: its icon, the car's back icon and a line material.</summary>
public sealed class PersonalizationItem
{
    public string id = "";
    public Sprite? icon;
    public Sprite? carIconB;
    public Material? lineMaterial;
}
