/*
 * Drives the level editor in a booted game, turning world points into pointer positions through
 * the editor's own camera. The constructor hands over the level to edit, loads the editor scene
 * and waits until it stands. Each gesture then changes the scripted input and runs frames, so that
 * the editor sees every state of it, and tests read the result from the live level.
 */
using System.Numerics;
using CustomLevel;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Session;

namespace Penvale.Game.Tests.CustomLevel;

/// <summary>The booted game with the level editor open, driven by scripted pointer and keys in world coordinates.</summary>
public sealed class EditorHost : IDisposable
{
    public readonly SessionHost Game;
    /// <summary>
    /// True only when the game was made here; a borrowed one outlives Dispose, for its owner to go
    /// on using.
    /// </summary>
    private readonly bool ownsGame;

    public EditorHost(CustomLevelData? toEdit = null, int width = 1280, int height = 720, SessionHost? game = null)
    {
        ownsGame = game is null;
        Game = game ?? new SessionHost(width, height);
        CustomLevelEditorTarget.LevelToEdit = toEdit;
        OpenEditor();
    }

    public void OpenEditor()
    {
        Game.Engine.Scenes.LoadAsync(PlayerMadeRoutes.EditorScene);
        Game.RunUntil(() => SceneObject.FindObjectOfType<CustomLevelEditor>() is { } e && e.levelRoot is not null, 30);
        Frames(2);
    }

    public CustomLevelEditor Editor => SceneObject.FindObjectOfType<CustomLevelEditor>()!;
    public CustomLevelEditorUI Screen => CustomLevelEditorUI.Instance!;
    public CustomLevelData Level => Editor.GetCurrentLevelData();
    public ScriptedInput Input => Game.Input;
    public void Frames(int n) => Game.Frames(n);

    public Vector2 ToScreen(Vector2 world) => Editor.editorCamera!.WorldToScreen(world);

    public void Tap(Vector2 world)
    {
        Input.Press(ToScreen(world));
        Frames(1);
        Input.Release();
        Frames(1);
    }

    /// <summary>A press at the first point, moves through the others a frame apart, and the release.</summary>
    public void Drag(params Vector2[] world)
    {
        Input.Press(ToScreen(world[0]));
        Frames(1);
        foreach (var p in world.Skip(1)) { Input.MoveTo(ToScreen(p)); Frames(1); }
        Input.Release();
        Frames(1);
    }

    /// <summary>
    /// Splits the way into equal parts no longer than the step, both ends included: a distance of 1
    /// at step 0.3 gives ceil(3.33) = 4 parts, so 5 points 0.25 apart. Equal ends give two equal
    /// points, since n is at least 1.
    /// </summary>
    public static Vector2[] Line(Vector2 from, Vector2 to, float step = 0.1f)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / step));
        return Enumerable.Range(0, n + 1).Select(i => Vector2.Lerp(from, to, i / (float)n)).ToArray();
    }

    public void Click(Button b) => Game.Click(b);

    /// <summary>
    /// Holds every key but the last, taps the last a frame later and lets go a frame after that, so
    /// for Ctrl+Z Control is already down when Z arrives.
    /// </summary>
    public void Chord(params Key[] keys)
    {
        foreach (var k in keys.SkipLast(1)) Input.KeyDown(k);
        Frames(1);
        Input.TapKey(keys[^1]);
        Frames(1);
        foreach (var k in keys.SkipLast(1)) Input.KeyUp(k);
        Frames(1);
    }

    public List<CustomLevelData.LevelElementData> Of(string type) => Level.elements.Where(e => e.elementType == type).ToList();

    /// <summary>Confirms the popup on top (its confirm button).</summary>
    public void ConfirmPopup() => Game.Click(Game.ButtonNamed("ConfirmButton"));

    public void Dispose() { if (ownsGame) Game.Dispose(); }
}
