namespace Penvale.Engine;

public sealed partial class Engine
{
    private Preferences? prefs;
    private DataFiles? files;
    private LocalizationTables? localization;

    /// <summary>The persistent preferences in the data folder, read on first use.</summary>
    public Preferences Prefs => prefs ??= new Preferences(DataFolder);

    /// <summary>Player files under the data folder.</summary>
    public DataFiles Files => files ??= new DataFiles(DataFolder);

    /// <summary>The game's service slots and hand-over states, empty in a new engine.</summary>
    public ServiceSlots Services { get; } = new();

    /// <summary>Text tables and the selected locale.</summary>
    public LocalizationTables Localization { get => localization ??= LocalizationTables.CreateDefault(); set => localization = value; }
}
