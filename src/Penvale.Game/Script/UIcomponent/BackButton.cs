using CustomLevel;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Session;
using TessorGames.Storage;

namespace Menus;

/// <summary>
/// The back button of a level: out of a player-made level the way it was entered, out of the editor to the
/// player's list, out of a tutorial level to the tutorial list, otherwise to the level grid. Its action is on
/// the button only while the component is enabled.
/// </summary>
public sealed class BackButton : Component
{
    public Button? button;
    public string tutorialSelectScene = SceneLoader.TutorialSelectScene;
    private Action? wired;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        if (button is null) return;
        wired = OnPress;
        button.OnClick.AddListener(wired);
    }

    protected override void OnDisable()
    {
        // Every action goes, as the button's own listeners do when the back button is switched off.
        button?.OnClick.RemoveAllListeners();
        wired = null;
    }

    public void OnPress()
    {
        var a = AudioManager.Instance;
        a.PlaySfx(a.button);
        if (LevelManager.CurrentRuntime is not null)
        {
            PlayerMadeRoutes.BackFromLevel(CustomLevelToPlay.Source);
            return;
        }
        if (Engine.Current.Scenes.ActiveScene.Name == PlayerMadeRoutes.EditorScene || SceneObject.FindObjectOfType<CustomLevelEditor>() is not null)
        {
            var store = KeyValueDataManagerBase.Instance;
            if (store is not null)
            {
                store.SetString(PlayerMadeRoutes.ReturnToPanelKey, PlayerMadeRoutes.CustomPanel);
                store.Save();
            }
            Engine.Current.Scenes.LoadAsync(PlayerMadeRoutes.ListScene);
            return;
        }
        var loader = SceneLoader.Instance;
        if (loader.IsTutorialMode) loader.EnterTutorial();
        else loader.BackToLevelSelect();
    }
}
