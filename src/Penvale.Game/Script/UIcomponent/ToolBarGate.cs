using System.Collections;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;

namespace Tools;

/// <summary>
/// Locks and unlocks the tool bar's buttons: outside the tutorial by the unlock state, on the tutorial route only
/// the tool that the current tutorial level teaches. Re-applied after every scene load, when the level index
/// changes and when the scene loader reports that a level is ready.
/// </summary>
public sealed class ToolBarGate : Component
{
    public Button? rocketBtn, engineBtn, eraserBtn, bombBtn, autoPenBtn;
    public float lockedAlpha = 0.6f;
    public float tutorialLockedAlpha = 0.6f;
    public float probeTimeout = 3f;
    public float probeInterval = 0.1f;
    public int delayFramesOnSceneChange = 1;
    public float levelWatchInterval = 0.08f;
    public int delayFramesOnLevelChanged = 2;

    private bool _isTutorial;
    private bool _contextReady;
    private ToolId? _tutorialTool;
    private Routine? _probeCo;
    private Routine? _levelWatchCo;
    private bool _listenersHooked;
    private SceneLoader? _loader;
    private LevelManager? _session;
    private int _lastSeenLevelIdx = int.MinValue;

    public bool ContextReady => _contextReady;
    public ToolId? TutorialTool => _tutorialTool;
    public bool Probing => _probeCo?.IsRunning ?? false;

    protected override void OnCreate()
    {
        rocketBtn ??= FindButton("rocket");
        engineBtn ??= FindButton("engine");
        eraserBtn ??= FindButton("eraser");
        bombBtn ??= FindButton("bomb", "boom");
        autoPenBtn ??= FindButton("autopen", "auto", "pen");
        Hook();
        DetectContext();
    }

    private Button? FindButton(params string[] keys)
    {
        var all = Owner.GetComponentsInChildren<Button>(includeInactive: true);
        foreach (var k in keys)
        {
            var b = all.FirstOrDefault(x => x.Owner.Name.ToLowerInvariant().Contains(k, StringComparison.Ordinal));
            if (b is not null) return b;
        }
        return null;
    }

    private void Hook()
    {
        if (_listenersHooked) return;
        Engine.Current.Scenes.SceneLoaded += OnSceneLoaded;
        Engine.Current.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        _listenersHooked = true;
    }

    protected override void OnEnable()
    {
        Hook();
        DetectContext();
        Apply();
        if (!_contextReady) StartProbe();
        if (_levelWatchCo is null || !_levelWatchCo.IsRunning)
        {
            _lastSeenLevelIdx = CurrentIndex();
            _levelWatchCo = StartRoutine(LevelWatch());
        }
    }

    protected override void OnStart()
    {
        // The loader's level-ready notice; heard from the first frame on, by then the loader exists.
        _loader = ToolContext.Loader;
        if (_loader is not null) _loader.OnLevelReady += NotifyLevelReady;
        _session = ToolContext.Session;
        if (_session is not null) _session.OnLevelCompleted += NoteTutorialLearned;
        if (!_contextReady) Refresh();
    }

    protected override void OnDisable()
    {
        _levelWatchCo?.Stop(); _levelWatchCo = null;
        _probeCo?.Stop(); _probeCo = null;
    }

    protected override void OnDestroy()
    {
        if (_listenersHooked && Engine.HasCurrent)
        {
            Engine.Current.Scenes.SceneLoaded -= OnSceneLoaded;
            Engine.Current.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
            // The loader we subscribed to, never Instance: that would create a loader while the scene is torn down.
            if (_loader.IsAlive) _loader.OnLevelReady -= NotifyLevelReady;
            if (_session.IsAlive) _session.OnLevelCompleted -= NoteTutorialLearned;
        }
        _listenersHooked = false;
        _levelWatchCo?.Stop();
        _probeCo?.Stop();
    }

    private void OnSceneLoaded(Scene _) { if (IsActiveAndEnabled) StartRoutine(RefreshAfterFrames(delayFramesOnSceneChange)); }
    private void OnActiveSceneChanged(Scene a, Scene b) { if (IsActiveAndEnabled) StartRoutine(RefreshAfterFrames(delayFramesOnSceneChange)); }

    private IEnumerator RefreshAfterFrames(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
        Refresh();
    }

    /// <summary>A completed tutorial level marks the tool it teaches as learned.</summary>
    private void NoteTutorialLearned()
    {
        if (ToolContext.IsTutorialRoute && ToolContext.CurrentTutorialTool is { } tool) ToolUnlockManager.MarkLearned(tool);
    }

    /// <summary>The scene loader's notice that a level is ready (it also reaches the gate through its event).</summary>
    public void NotifyLevelReady()
    {
        if (!this.IsAlive) return;
        DetectContext();
        Apply();
        _probeCo?.Stop();
        _probeCo = null;
    }

    public void Refresh()
    {
        DetectContext();
        Apply();
        if (!_contextReady) StartProbe();
    }

    private void DetectContext()
    {
        _tutorialTool = null;
        _isTutorial = ToolContext.OnlyTaughtTool;
        _contextReady = true;
        if (!_isTutorial) return;
        _tutorialTool = ResolveTutorialTool();
        if (_tutorialTool is null) _contextReady = false;
    }

    /// <summary>The deepest tutorial tag of the active scene names the tutorial's tool.</summary>
    public static ToolId? ResolveTutorialTool()
    {
        TutorialUnlockTag? best = null;
        int bestDepth = -1;
        foreach (var tag in SceneObject.FindObjectsOfType<TutorialUnlockTag>(includeInactive: true))
        {
            if (!tag.Owner.InActiveScene) continue;
            int depth = 0;
            for (var t = tag.Transform.Parent; t is not null; t = t.Parent) depth++;
            if (depth > bestDepth) { best = tag; bestDepth = depth; }
        }
        return best?.toolForThisTutorial;
    }

    public bool IsUnlockedHere(ToolId id) => _isTutorial ? _tutorialTool == id : ToolUnlockManager.IsUnlocked(id);

    public void Apply()
    {
        ApplyOne(rocketBtn, ToolId.Rocket);
        ApplyOne(engineBtn, ToolId.Engine);
        ApplyOne(eraserBtn, ToolId.Eraser);
        ApplyOne(bombBtn, ToolId.Bomb);
        ApplyOne(autoPenBtn, ToolId.AutoPen);
        // The tool buttons' own look of their state is the last word on them.
        ToolButtonRefresh.Invalidate();
    }

    private void ApplyOne(Button? b, ToolId id)
    {
        if (!b.IsAlive) return;
        bool u = IsUnlockedHere(id);
        bool m = b.Owner.GetComponent<ToolBuyAndUseButton>() is not null || b.Owner.GetComponent<RocketToolButton>() is not null;
        if (!u) b.Interactable = false;
        else if (!_isTutorial && !m) b.Interactable = true;
        float alpha = _isTutorial ? (u ? 1f : tutorialLockedAlpha) : ((m ? u && b.Interactable : u) ? 1f : lockedAlpha);
        ToolButtonLook.SetGraphicsAlpha(b.Owner, alpha);
        var cost = b.Owner.Transform.Children.FirstOrDefault(c => c.Owner.Name == "Cost");
        cost?.Owner.SetActive(u);
    }

    private void StartProbe()
    {
        _probeCo?.Stop();
        _probeCo = IsActiveAndEnabled ? StartRoutine(Probe()) : null;
    }

    private IEnumerator Probe()
    {
        float elapsed = 0;
        while (true)
        {
            var tool = ResolveTutorialTool();
            if (tool is not null)
            {
                _tutorialTool = tool;
                _contextReady = true;
                Apply();
                _probeCo = null;
                yield break;
            }
            yield return new WaitRealSeconds(probeInterval);
            elapsed += probeInterval;
            if (elapsed >= probeTimeout) { _probeCo = null; yield break; }
        }
    }

    private static int CurrentIndex() => ToolContext.LevelIndex is int i && i >= 0 ? i : -1;

    private IEnumerator LevelWatch()
    {
        // One wait for the whole watch (it restarts its clock each time it is yielded).
        var wait = new WaitRealSeconds(MathF.Max(levelWatchInterval, 0.02f));
        while (true)
        {
            yield return wait;
            int idx = CurrentIndex();
            if (idx >= 0 && idx != _lastSeenLevelIdx)
            {
                _lastSeenLevelIdx = idx;
                for (int i = 0; i < delayFramesOnLevelChanged; i++) yield return null;
                Refresh();
            }
        }
    }
}
