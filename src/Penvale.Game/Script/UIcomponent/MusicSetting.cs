using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Session;
using TessorGames.Storage;
using Ui;

namespace Menus;

/// <summary>
/// The settings panel: music and effect sliders, a mute button and the language list. The volumes are kept
/// as the slider positions (0..1); opening the panel in a level pauses it and closing it stores the sliders
/// and resumes. Muting is not stored by itself: closing stores the sliders as they are.
/// </summary>
public sealed class MusicSetting : Component, IModal
{
    public const string BGM_VOLUME = AudioManager.BGM_VOLUME;
    public const string SFX_VOLUME = AudioManager.SFX_VOLUME;
    public const float DefaultBgm = 0.2f, DefaultSfx = 1f;

    public SceneObject? panel;
    public Button? setting;
    public Button? back;
    public Button? mute;
    public UiImage? muteImage;
    public Sprite? mute_sprite;
    public Sprite? unmute_sprite;
    public Slider? BGM;
    public Slider? Sfx;
    public Dropdown? languageDropdown;

    public int clickCount;
    public float BGMoriginal;
    public float SFXoriginal;

    private AudioManager? audio;
    private bool wired;

    public bool IsOpen => Owner.ActiveInHierarchy && (panel is null || panel.ActiveSelf);
    public bool IsModalOpen => IsOpen;
    public void CloseModal() => OnBack();

    private static KeyValueDataManagerBase? Store => KeyValueDataManagerBase.Instance;

    protected override void OnCreate()
    {
        setting?.OnClick.AddListener(Show);
    }

    protected override void OnStart() => Wire();

    /// <summary>Opens the panel (and pauses a level being played).</summary>
    public void Show()
    {
        Owner.SetActive(true);
        panel?.SetActive(true);
        ModalStack.Current.Push(this);
        Wire();
        LevelManager.Instance?.PauseGame();
        UiKit.Click();
    }

    private void Wire()
    {
        if (wired) return;
        wired = true;
        audio = AudioManager.Instance;
        var store = Store;
        BGMoriginal = store?.GetFloat(BGM_VOLUME, DefaultBgm) ?? DefaultBgm;
        SFXoriginal = store?.GetFloat(SFX_VOLUME, DefaultSfx) ?? DefaultSfx;
        audio.SetBGMVolume(BGMoriginal);
        audio.SetSfxVolume(SFXoriginal);
        BGM?.SetValueWithoutNotify(BGMoriginal);
        Sfx?.SetValueWithoutNotify(SFXoriginal);
        ShowMuteImage(BGMoriginal == 0f && SFXoriginal == 0f);

        back?.OnClick.AddListener(OnBack);
        mute?.OnClick.AddListener(OnMute);
        BGM?.OnValueChanged.AddListener(v => audio.SetBGMVolume(v));
        Sfx?.OnValueChanged.AddListener(v => audio.SetSfxVolume(v));
        Sfx?.OnPointerRelease.AddListener(UiKit.Click);

        if (languageDropdown is not null)
        {
            languageDropdown.ClearOptions();
            languageDropdown.AddOptions(LocalizationManager.SupportedLocaleDisplayNames);
            languageDropdown.OnValueChanged.AddListener(OnLanguageChosen);
            var loc = LocalizationManager.Instance;
            int index = loc is not null ? loc.GetCurrentLocaleIndex() : (store?.GetString(LocalizationManager.PrefsKeyLanguage, "en") ?? "en") == "zh" ? 0 : 1;
            languageDropdown.SetValueWithoutNotify(index);
            // A change made elsewhere (or before the panel was first wired) shows in the caption too.
            LocaleRefresh.Follow(Owner, () => { if (LocalizationManager.Instance is { } l) languageDropdown.SetValueWithoutNotify(l.GetCurrentLocaleIndex()); });
        }
    }

    private void ShowMuteImage(bool muted)
    {
        if (muteImage is not null) muteImage.Sprite = muted ? mute_sprite : unmute_sprite;
    }

    public void OnMute()
    {
        clickCount++;
        if (clickCount % 2 == 1)
        {
            audio?.SetBGMVolume(0f);
            audio?.SetSfxVolume(0f);
            BGMoriginal = BGM?.Value ?? 0f;
            SFXoriginal = Sfx?.Value ?? 0f;
            BGM?.SetValueWithoutNotify(0f);
            Sfx?.SetValueWithoutNotify(0f);
            ShowMuteImage(true);
        }
        else
        {
            BGM?.SetValueWithoutNotify(BGMoriginal);
            Sfx?.SetValueWithoutNotify(SFXoriginal);
            audio?.SetBGMVolume(BGM?.Value ?? BGMoriginal);
            audio?.SetSfxVolume(Sfx?.Value ?? SFXoriginal);
            ShowMuteImage(false);
        }
    }

    /// <summary>Stores the sliders, resumes the game and hides the panel.</summary>
    public void OnBack()
    {
        var store = Store;
        if (store is not null)
        {
            if (BGM is not null) store.SetFloat(BGM_VOLUME, BGM.Value);
            if (Sfx is not null) store.SetFloat(SFX_VOLUME, Sfx.Value);
            store.Save();
        }
        Time.TimeScale = 1f;
        var lm = LevelManager.Instance;
        if (lm is not null) lm.UnpauseGame();
        else Log.Info("Missing instance");
        panel?.SetActive(false);
        Owner.SetActive(false);
        ModalStack.Current.Pop(this);
    }

    /// <summary>Language choice <paramref name="index"/> of the fixed list; a failed choice is still stored for the next start.</summary>
    public void OnLanguageChosen(int index)
    {
        if (index < 0 || index >= LocalizationManager.SupportedLocaleIds.Length) return;
        string id = LocalizationManager.SupportedLocaleIds[index];
        var loc = LocalizationManager.Instance;
        bool ok = loc is not null ? loc.SetLocaleByIndex(index) : SelectDirectly(id);
        if (ok) return;
        var store = Store;
        if (store is null) return;
        store.SetString(LocalizationManager.PrefsKeyLanguage, id);
        store.Save();
    }

    /// <summary>Selects the first available locale that matches the id (equal, or one a prefix of the other, ignoring case).</summary>
    private static bool SelectDirectly(string id)
    {
        if (!Engine.HasCurrent || string.IsNullOrEmpty(id)) return false;
        var tables = Engine.Current.Localization;
        foreach (var code in tables.AvailableLocales)
        {
            if (!string.Equals(code, id, StringComparison.OrdinalIgnoreCase)
                && !code.StartsWith(id, StringComparison.OrdinalIgnoreCase)
                && !id.StartsWith(code, StringComparison.OrdinalIgnoreCase)) continue;
            tables.Select(code);
            var store = Store;
            if (store is not null) { store.SetString(LocalizationManager.PrefsKeyLanguage, id); store.Save(); }
            return true;
        }
        return false;
    }
}
