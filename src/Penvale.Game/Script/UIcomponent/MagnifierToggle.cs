using Penvale.Engine;
using Penvale.Engine.UI;
using Services;

namespace Tools;

/// <summary>The toggle that switches the drawing magnifier on and off; the choice is kept in the save document.</summary>
public sealed class MagnifierToggle : Component
{
    public Toggle? toggle;

    protected override void OnEnable()
    {
        toggle ??= GetComponent<Toggle>();
        if (toggle is null) return;
        toggle.OnValueChanged.RemoveListener(OnToggleValueChanged);
        toggle.SetIsOnWithoutNotify(SaveManager.Instance.LoadBool(Magnifier.SettingKey, true));
        toggle.OnValueChanged.AddListener(OnToggleValueChanged);
    }

    protected override void OnDisable() => toggle?.OnValueChanged.RemoveListener(OnToggleValueChanged);

    public void OnToggleValueChanged(bool isOn)
    {
        SaveManager.Instance.SaveBool(Magnifier.SettingKey, isOn);
        if (AudioManager.Instance is { } audio) audio.PlaySfx(audio.button);
    }
}
