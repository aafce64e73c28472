/*
 * Collects the tool buttons below its object once on creation, then sets their usability each time
 * it is enabled. OnCreate fills the map from the assigned or found buttons, and Apply reads only
 * that map, so a button assigned later has no effect. Apply can also be called directly after the
 * route or level changes.
 */
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;

namespace Tools;

/// <summary>The tutorial shelf's gate: on the tutorial route only the button of the current tutorial level stays usable.</summary>
public sealed class TutorialToolShelfGate : Component
{
    public enum ToolKind { Rocket = 0, Engine = 1, Eraser = 2, Bomb = 3, AutoPen = 4 }

    public bool autoFindButtons = true;
    public string rocketKey = "rocket", engineKey = "engine", eraserKey = "eraser", bombKey = "bomb", autoPenKey = "auto";
    public Button? rocketButton, engineButton, eraserButton, bombButton, autoPenButton;
    public float disabledAlpha = 0.65f;
    public bool ensureCanvasGroup = true;
    /// <summary>
    /// The position is the tutorial level index: index 2 leaves the eraser usable.
    /// </summary>
    public ToolKind[] allowedByTutorialIndex = { ToolKind.Rocket, ToolKind.Engine, ToolKind.Eraser, ToolKind.Bomb, ToolKind.AutoPen };

    private readonly Dictionary<ToolKind, Button> _map = new();

    protected override void OnCreate()
    {
        if (autoFindButtons)
        {
            rocketButton ??= Find(rocketKey);
            engineButton ??= Find(engineKey);
            eraserButton ??= Find(eraserKey, "rubber");
            bombButton ??= Find(bombKey, "boom");
            autoPenButton ??= Find(autoPenKey, "pen", "autopen", "auto-pen");
        }
        Map(ToolKind.Rocket, rocketButton);
        Map(ToolKind.Engine, engineButton);
        Map(ToolKind.Eraser, eraserButton);
        Map(ToolKind.Bomb, bombButton);
        Map(ToolKind.AutoPen, autoPenButton);
    }

    /// <summary>
    /// A tool without a button gets no entry, so Apply passes over it.
    /// </summary>
    private void Map(ToolKind k, Button? b) { if (b is not null) _map[k] = b; }

    private Button? Find(string key, params string[] fallbacks)
    {
        var keys = new[] { key }.Concat(fallbacks).Where(k => !string.IsNullOrEmpty(k)).Select(k => k.ToLowerInvariant()).ToArray();
        // The outer loop runs over buttons, so the first button whose name contains any of the
        // keys wins; a fallback word counts as much as the main key.
        foreach (var b in Owner.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var n = b.Owner.Name.ToLowerInvariant();
            if (keys.Any(k => n.Contains(k, StringComparison.Ordinal))) return b;
        }
        return null;
    }

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (!ToolContext.IsTutorialRoute)
        {
            foreach (var b in _map.Values) Set(b, true, 1f);
            return;
        }
        // A missing or negative index counts as level 0. An index past the array leaves all mapped
        // buttons disabled.
        int i = Math.Max(ToolContext.LevelIndex ?? 0, 0);
        foreach (var b in _map.Values) Set(b, false, disabledAlpha);
        if (allowedByTutorialIndex is not null && i < allowedByTutorialIndex.Length && _map.TryGetValue(allowedByTutorialIndex[i], out var allowed))
            Set(allowed, true, 1f);
    }

    private void Set(Button b, bool interactable, float alpha)
    {
        if (!b.IsAlive) return;
        b.Interactable = interactable;
        var cg = b.Owner.GetComponent<CanvasGroup>();
        // The group dims the button together with its children; without one, and with
        // ensureCanvasGroup off, only Interactable changes.
        if (cg is null && ensureCanvasGroup) cg = b.Owner.AddComponent<CanvasGroup>();
        if (cg is not null) cg.Alpha = alpha;
    }
}
