using System.Collections;
using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Tools;
using Ui;

namespace Session;

/// <summary>
/// The dressing of a freshly loaded level: the engine-off indicator, the tutorial tool buttons, the level's
/// hint (hidden at load, shown on request) and the camera framing.
/// </summary>
public sealed partial class LevelManager
{
    public const string EngineOffTemplate = ElementTemplates.Folder + "EngineOff";

    /// <summary>Smallest world box the camera frames, so a level whose two points meet still gets a sensible view.</summary>
    public static readonly Vector2 MinFrameSize = new(8f, 4.5f);
    /// <summary>Screen bands (in pixels of the 1920x1080 reference) kept clear of the level: ink bar and buttons at the top, start buttons at the bottom.</summary>
    public const float TopUiBand = 170f, BottomUiBand = 60f, SideUiBand = 40f;
    public const float FrameMargin = 1.1f;

    private Rect? _framedBox;
    private (int w, int h) _framedFor;
    private readonly List<Vector2> _framePoints = new();

    // ---- engine-off indicator ----------------------------------------------------------------

    public void RefreshEngineOffUI(SceneObject? levelRoot)
    {
        if (levelRoot is null) return;
        var canvas = FindLevelCanvas(levelRoot);
        if (canvas is null) { Log.Warning("[EngineOffUI] 在关卡 " + levelRoot.Name + " 中未找到合适的 Canvas"); return; }
        var motorless = levelRoot.GetComponentsInChildren<CarController>(includeInactive: true)
            .Where(c => !c.GetComponentsInChildren<WheelJoint>(includeInactive: true).Any(j => j.UseMotor)).ToList();
        var indicator = canvas.Transform.Children.FirstOrDefault(t => t.Owner.Name.StartsWith("EngineOff", StringComparison.Ordinal))?.Owner;
        if (motorless.Count == 0)
        {
            if (indicator is not null) SceneObject.DestroyImmediate(indicator);
            return;
        }
        indicator ??= Engine.Current.Resources.Instantiate(EngineOffTemplate, canvas);
        if (indicator is null) return;
        var icons = new List<UiImage>();
        foreach (var n in new[] { "image1", "image2", "image3" })
        {
            // Under the note's container (at any depth) or directly under the note.
            var icon = indicator.Transform.SelfAndDescendants().FirstOrDefault(t => t.Owner.Name == n)?.Owner;
            var img = icon?.GetComponent<UiImage>();
            if (img is not null) icons.Add(img);
        }
        foreach (var i in icons) i.Owner.SetActive(false);
        for (int k = 0; k < Math.Min(motorless.Count, icons.Count); k++)
        {
            icons[k].Color = CarColour(motorless[k]);
            icons[k].Owner.SetActive(true);
        }
    }

    private static SceneObject? FindLevelCanvas(SceneObject root)
    {
        foreach (var t in root.Transform.Children)
            if (t.Owner.GetComponent<Canvas>() is not null && !t.Owner.Name.Contains("Tutorial", StringComparison.Ordinal)) return t.Owner;
        var all = root.GetComponentsInChildren<Canvas>(includeInactive: true).Where(c => !c.Owner.Name.Contains("Tutorial", StringComparison.Ordinal)).ToList();
        return (all.FirstOrDefault(c => c.Owner.Find("StartButton") is not null) ?? all.FirstOrDefault())?.Owner;
    }

    private static Color CarColour(CarController car)
    {
        if (car.carColor.A > 0) return car.carColor;
        var sr = car.Owner.Find("CarBody")?.GetComponent<SpriteRenderer>();
        return sr?.Color ?? Color.White;
    }

    // ---- tutorial tool buttons -----------------------------------------------------------------

    public void HideAllTutorialToolButtons()
    {
        foreach (var b in tutorialToolButtons) b?.SetActive(false);
    }

    public void ShowTutorialToolForIndex(int idx)
    {
        if (tutorialToolButtons.Length == 0) return;
        HideAllTutorialToolButtons();
        if (idx >= 0 && idx < tutorialToolButtons.Length) tutorialToolButtons[idx]?.SetActive(true);
    }

    public void RefreshTutorialToolButtons()
    {
        if (SceneLoader.Instance.IsTutorialMode && !_endlessMode) ShowTutorialToolForIndex(_levelIdx);
        else if (hideTutorialButtonsOutsideTutorial) HideAllTutorialToolButtons();
    }

    // ---- hints ----------------------------------------------------------------------------------

    public SceneObject? GetHint() => currentLevel is null ? null : GetHintForCustomLevel(currentLevel);

    public SceneObject? GetHintForCustomLevel(SceneObject? levelRoot) =>
        levelRoot?.Transform.Children.FirstOrDefault(c => c.Owner.Name.StartsWith("Hint", StringComparison.Ordinal))?.Owner;

    public void ForceHideAllHintsInCurrentLevel()
    {
        if (currentLevel is null) return;
        foreach (var t in currentLevel.Transform.Children.ToList())
            if (t.Owner.Name is "Hints" or "Hint" or "HintRoute" or "Line") t.Owner.SetActive(false);
        foreach (var t in currentLevel.Transform.SelfAndDescendants().ToList())
            if (t.Owner != currentLevel && t.Owner.Name.ToLowerInvariant().Contains("hint")) t.Owner.SetActive(false);
    }

    public void HideHint()
    {
        if (hint is null) return;
        hint.SetActive(false);
        hintOn = false;
    }

    /// <summary>Shows the level's hint; the ghosts of earlier attempts go.</summary>
    public void ShowHint()
    {
        hint = GetHint();
        if (hint is null) return;
        // Hiding the hints at load also switched off its strokes (their names hold "hint"): bring them back.
        foreach (var t in hint.Transform.SelfAndDescendants().ToList()) t.Owner.SetActive(true);
        SetUpHints();
        if (currentLevel is not null) ToolHintLook.Show(currentLevel);
        Pen?.DestroyFadeLines();
        hintOn = true;
    }

    public void SetUpHints()
    {
        if (Pen is null || hint is null) return;
        var lines = hint.GetComponentsInChildren<LineRenderer>();
        var cols = hint.GetComponentsInChildren<EdgeCollider>();
        if (cols.Count == 0) return;
        for (int k = 0; k < Math.Min(lines.Count, cols.Count); k++)
        {
            cols[k].Enabled = false;
            lines[k].Material = new Material { Name = "Hint", ShaderName = "Sprites/Default", Color = new Color(0f, 0f, 0f, 0.5f) };
        }
    }

    // ---- camera framing -------------------------------------------------------------------------

    /// <summary>
    /// Frames the current level: the route between its "StartPoint" and "EndPoint" together with every car,
    /// goal line and element marker the player must see, the same way on every load, restart and "next".
    /// </summary>
    private void FrameLevel(bool warnWhenMissing)
    {
        var root = currentLevel;
        var a = root?.Find("StartPoint");
        var b = root?.Find("EndPoint");
        if (a is not null && b is not null && a.Parent == root && b.Parent == root) { AdjustCamera(a, b); return; }
        if (warnWhenMissing && root is not null)
            Log.Warning($"[LevelManager] {(Kind == LevelKind.Dazzle ? LevelKind.Dazzle : LevelKind.Portal).Label}关卡未找到 StartPoint 或 EndPoint，使用默认相机位置");
        _framedBox = null;
        var c = cam ??= Camera.Main;
        if (c is not null) c.Transform.Position = Vector2.Zero;
    }

    public void AdjustCamera(SceneObject startPoint, SceneObject endPoint)
    {
        var p = startPoint.Transform.Position;
        var q = endPoint.Transform.Position;
        var min = Vector2.Min(p, q);
        var max = Vector2.Max(p, q);
        _framePoints.Clear();
        _framePoints.Add(p);
        _framePoints.Add(q);
        // The whole of every car and goal and the hint must be on screen too, wherever the author put the two points.
        if (currentLevel is not null)
        {
            var inside = new List<Vector2>();
            LevelSights.Collect(currentLevel, inside, _framePoints);
            foreach (var at in inside)
            {
                min = Vector2.Min(min, at);
                max = Vector2.Max(max, at);
            }
        }
        AdjustOrthographicCamera(Rect.FromMinMax(min, max));
    }

    /// <summary>
    /// Fits a world box into the part of the screen that the level's UI leaves free: both its width and its
    /// height fit, with a margin, and its centre sits in the middle of that part.
    /// </summary>
    public void AdjustOrthographicCamera(Rect box)
    {
        var c = cam ??= Camera.Main;
        if (c is null) return;
        _framedBox = box;
        var (sw, sh) = c.PixelSize;
        _framedFor = (sw, sh);
        var size = Vector2.Max(new Vector2(box.Width, box.Height), MinFrameSize);
        // Canvas units → pixels, as the level canvases scale (width and height matched halfway).
        float ui = MathF.Sqrt(sw / UiKit.Reference.X * (sh / UiKit.Reference.Y));
        float top = TopUiBand * ui, bottom = BottomUiBand * ui, side = SideUiBand * ui;
        float freeW = MathF.Max(1f, sw - 2 * side), freeH = MathF.Max(1f, sh - top - bottom);
        float aspect = freeW / freeH;
        float halfFree = size.X / size.Y > aspect ? size.X / 2f / aspect : size.Y / 2f;
        halfFree *= FrameMargin;
        float ortho = halfFree * sh / freeH;
        c.OrthographicSize = ortho;
        float unitsPerPixel = 2f * ortho / sh;
        // The free part's centre lies (bottom - top) / 2 pixels above the screen's centre.
        c.Transform.Position = box.Center - new Vector2(0f, (bottom - top) / 2f * unitsPerPixel);
        KeepPointsClearOfControls(c);
    }

    /// <summary>
    /// Zooms out a little at a time while a point the player must see (the route's ends, the corners of a car or
    /// goal, a hint stroke's ends, a bomb spot) lies under a control of the level or of its in-level UI, or under
    /// the ink bar, such as a second start button stacked above the first. Popups over the level do not count.
    /// </summary>
    private void KeepPointsClearOfControls(Camera c)
    {
        if (_framePoints.Count == 0) return;
        Canvas.ForceUpdateCanvases();
        var covers = new List<Rect>();
        foreach (var root in new[] { currentLevel, UIManager.Instance.currentUI })
            if (root is not null)
            {
                foreach (var r in root.GetComponentsInChildren<RectBox>())
                    if (r.Owner.ActiveInHierarchy && UiEvents.IsControlObject(r.Owner)) covers.Add(r.ScreenRect);
                // The ink bar is no control (a press on it draws), but what sits under it is hidden all the same.
                foreach (var bar in root.GetComponentsInChildren<InkBar>())
                    foreach (var r in bar.GetComponentsInChildren<RectBox>()) covers.Add(r.ScreenRect);
            }
        var centre = c.Transform.Position;
        for (int i = 0; i < 24 && Covered(c, covers); i++)
        {
            c.OrthographicSize *= 1.06f;
            c.Transform.Position = centre;
            Canvas.ForceUpdateCanvases();
        }
    }

    /// <summary>Whether a point to keep clear lies within 8 pixels of a control of the level or its in-level UI, or of the ink bar.</summary>
    private bool Covered(Camera c, List<Rect> covers)
    {
        foreach (var p in _framePoints)
        {
            var s = c.WorldToScreen(p);
            foreach (var r in covers)
                if (s.X >= r.X - 8 && s.X <= r.XMax + 8 && s.Y >= r.Y - 8 && s.Y <= r.YMax + 8) return true;
        }
        return false;
    }

    /// <summary>The view of a player-made level: its stored scale (clamped to 50..200 %) times 8.4, centred on the origin.</summary>
    public void AdjustCameraForCustomLevel(float cameraScalePercent)
    {
        var c = cam ??= Camera.Main;
        if (c is null) return;
        _framedBox = null;
        float pct = float.IsFinite(cameraScalePercent) ? Math.Clamp(cameraScalePercent, 50f, 200f) : 100f;
        c.OrthographicSize = pct / 100f * 8.4f;
        c.Transform.Position = Vector2.Zero;
    }

    private void RefitCameraOnResize()
    {
        if (_framedBox is not { } box) return;
        var c = cam ??= Camera.Main;
        if (c is null || c.PixelSize == _framedFor) return;
        AdjustOrthographicCamera(box);
    }

    private IEnumerator ForceDisablePenvaleNextFrame()
    {
        yield return null;
        if (Pen is { } pen) pen.canDraw = false;
    }
}
