using System.Globalization;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Session;

namespace Menus;

/// <summary>
/// The tutorial grid: one button per tutorial level with its best record. Tutorial levels have no lock; one not
/// yet cleared costs one stamina to enter, a cleared one is free. The back button leads to the mode hub.
/// </summary>
public sealed class TutorialSelectUI : Component
{
    public SceneObject? levelsParent;
    public TemplateBuilder? levelButton;
    public Button? backButton;
    public int tutorialCount = 5;

    public List<SceneObject> Buttons { get; } = new();

    protected override void OnCreate() => _ = SceneLoader.Instance;

    protected override void OnStart()
    {
        if (levelsParent is not null)
            for (int i = levelsParent.Transform.ChildCount - 1; i >= 0; i--)
                SceneObject.DestroyImmediate(levelsParent.Transform.GetChild(i).Owner);
        Buttons.Clear();
        for (int i = 0; i < tutorialCount && levelButton is not null && levelsParent is not null; i++)
        {
            var b = ResourceStore.Instantiate(levelButton, levelsParent);
            Buttons.Add(b);
            b.Name = "Level_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var number = b.GetComponentInChildren<UiText>(includeInactive: true);
            if (number is not null) number.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            var record = b.Transform.Children.FirstOrDefault(c => c.Owner.Name == LevelSelect.RecordChild)?.Owner;
            if (record is not null)
            {
                float r = SceneLoader.Instance.GetTutorialRecord(i);
                record.SetActive(!float.IsNaN(r));
                var t = record.GetComponentInChildren<UiText>(includeInactive: true);
                if (!float.IsNaN(r) && t is not null) t.Text = LevelSelect.Percent(r);
            }
            var button = b.GetComponent<Button>();
            if (button is null) continue;
            button.Interactable = true;
            int index = i;
            button.OnClick.AddListener(() =>
            {
                var a = AudioManager.Instance;
                a.PlaySfx(a.start);
                // A tutorial entry records no purchase route: an older one must not be followed after a purchase made here.
                PurchaseConfirmOK.ClearPostAction();
                SceneLoader.Instance.StartTutorialLevel(index);
            });
        }
        backButton?.OnClick.AddListener(() =>
        {
            var a = AudioManager.Instance;
            a.PlaySfx(a.button);
            SceneLoader.Instance.LoadModeSelect();
        });
    }
}
