using CustomLevel;
using Penvale.Engine;
using Penvale.Engine.UI;
using Session;
using Ui;

namespace Scenes;

/// <summary>
/// The level editor's scene: the camera over paper, the editor with its level root, a second camera that
/// draws the level into the preview picture (off until a save asks for a picture), and the editor's screen.
/// </summary>
public static class CustomLevelScene
{
    public const string Name = SceneLoader.CustomLevelScene;

    public static void Build(Scene scene)
    {
        var camera = PaperBackground.PlaceCamera(CustomLevel.CustomLevelData.BaseCameraOrthographicSize);
        UiEvents.Ensure();
        var previewObject = new SceneObject("ThumbnailCamera");
        var target = new RenderTarget(CustomLevelLimits.PreviewWidth, CustomLevelLimits.PreviewHeight);
        var preview = previewObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = CustomLevel.CustomLevelData.BaseCameraOrthographicSize;
            c.BackgroundColor = Palette.CameraPaper;
            c.TargetTexture = target;
        });
        preview.Enabled = false;
        var editorObject = new SceneObject("CustomLevelEditor");
        var editor = editorObject.AddComponent<CustomLevelEditor>(e =>
        {
            e.editorCamera = camera;
            e.thumbnailCamera = preview;
            e.thumbnailRT = target;
        });
        CustomLevelEditorScreenUi.Build(editor);
    }
}
