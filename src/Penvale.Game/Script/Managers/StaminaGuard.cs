using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Scenes;
using Session;

namespace Economy;

/// <summary>
/// The gate before a paid level entry: charges the stamina, marks the entry ticket and lets the entry go on,
/// or opens the stamina panel and stops it. Code calls the static gate; scene buttons use the instance entries.
/// </summary>
public sealed class StaminaGuard : Component
{
    public int defaultCost = 1;
    /// <summary>The panel to open; taken from <see cref="StaminaPanel.Instance"/> when empty.</summary>
    public StaminaPanel? panel;
    /// <summary>Whether a level entry remembers the chosen level for the level grid.</summary>
    public bool rememberSelection = true;
    public UiEvent onAllowed { get; } = new();
    public UiEvent<int> onAllowedWithIndex { get; } = new();

    public static StaminaGuard? Instance => Singleton.Get(ServiceTable.StaminaGuard);

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.StaminaGuard)) return;
        if (!panel.IsAlive) panel = StaminaPanel.Instance;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.StaminaGuard);
    }

    /// <summary>Charges max(cost, 1) and runs <paramref name="onSuccess"/>, or opens the stamina panel. Free without a stamina manager.</summary>
    public static void TryStart(int cost, Action? onSuccess)
    {
        var stamina = StaminaManager.Instance;
        if (stamina is null)
        {
            onSuccess?.Invoke();
            return;
        }
        if (!stamina.TryConsume(Math.Max(cost, 1)))
        {
            var gate = Instance;
            StaminaPanel? toOpen = gate?.panel.OrNone();
            if (toOpen is null)
            {
                toOpen = StaminaPanel.Instance;
                if (gate is not null) gate.panel = toOpen;
            }
            if (toOpen is not null) toOpen.Open();
            else Log.Warning("[StaminaGuard] 未找到 StaminaPanel 实例，无法显示体力不足面板");
            return;
        }
        EntryTicket.MarkPaid();
        // The entry goes on: no purchase may lead into it again later.
        PurchaseConfirmOK.ClearPostAction();
        onSuccess?.Invoke();
    }

    public void TryStart() => TryStart(defaultCost, onAllowed.Invoke);

    public void TryStartLevel(int levelIndex) => TryStart(defaultCost, () =>
    {
        if (rememberSelection) LevelSelectReturnScroller.Remember(levelIndex);
        onAllowedWithIndex.Invoke(levelIndex);
    });
}
