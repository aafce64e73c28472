using Penvale.Engine;

/// <summary>
/// The skin service as the play world needs it until the skin catalogue is built: the equipped items and the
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
