using Penvale.Engine;
using Scenes;
using Services;

namespace Personalization;

/// <summary>
/// The skin service as the play world needs it until the skin catalogue is built: the equipped items and the
/// line-change event that the pen and the car read. No instance exists unless one is created.
/// </summary>
public sealed class PersonalizationManager : Component
{
    public static PersonalizationManager? Instance => Singleton.Get(ServiceTable.Personalization);

    public PersonalizationItem? currentBody;
    public PersonalizationItem? currentWheel;
    public PersonalizationItem? currentLine;
    public event Action? onLineChanged;
    /// <summary>Every skin item of the catalogue.</summary>
    public readonly List<PersonalizationItem> allItems = new();

    protected override void OnCreate() => Singleton.Take(this, ServiceTable.Personalization);
    protected override void OnDestroy() => Singleton.Release(this, ServiceTable.Personalization);

    public void EquipLine(PersonalizationItem item) { currentLine = item; onLineChanged?.Invoke(); }
    public bool HasLineListeners => onLineChanged is not null;

    /// <summary>Marks the item owned and stores "Unlocked_" + id in the save document.</summary>
    public void UnlockItem(PersonalizationItem item)
    {
        if (item.isUnlocked) return;
        if (string.IsNullOrEmpty(item.id)) { Log.Error("[PersonalizationManager] 皮肤 id 为空，无法解锁"); return; }
        item.isUnlocked = true;
        SaveManager.Instance.SaveBool("Unlocked_" + item.id, true);
    }
}
