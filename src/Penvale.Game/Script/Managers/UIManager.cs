using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Scenes;

namespace Session;

/// <summary>
/// The in-level UI: at every load and restart the level session has it throw the previous copy away and
/// build a fresh one from its template; it keeps the attempts label up to date and lets the restart button
/// breathe. Lives with the play scene.
/// </summary>
public sealed class UIManager : Component
{
    public TemplateBuilder? UIprefab;
    public SceneObject? currentUI;
    public UiText? attempts;
    public SceneObject? restartButton;
    public float minScale = 1f;
    public float maxScale = 1.1f;
    public float frequency = 0.5f;
    /// <summary>Breathe the restart button every frame (a scene's binding of <see cref="UpdateScale"/>).</summary>
    public bool pulseRestart = true;
    private Vector2 _originalScale = Vector2.One;
    private float _midpoint = 1f, _amplitude;

    /// <summary>
    /// The breath's resolution: a scale is written only once it is this far from the one last written. Each write
    /// moves the button's whole subtree (layout note, every child's transform); on a button of about a hundred
    /// pixels a step is a fifth of a pixel, finer than the drawing shows, and at sixty frames a second the breath
    /// outruns it anyway (so every frame writes, as before); it saves the writes of fast frames.
    /// </summary>
    public const float ScaleStep = 1f / 512f;
    private float _writtenScale = float.NaN;

    /// <summary>The play scene's UI manager; one without a template is made when none exists.</summary>
    public static UIManager Instance => Singleton.GetOrCreate(ServiceTable.LevelUi);

    protected override void OnCreate()
    {
        Singleton.Take(this, ServiceTable.LevelUi);
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.LevelUi);
    }

    protected override void OnUpdate()
    {
        if (pulseRestart) UpdateScale();
    }

    public void ReloadUI()
    {
        if (currentUI is not null) SceneObject.DestroyImmediate(currentUI);
        currentUI = null;
        attempts = null;
        restartButton = null;
        if (UIprefab is not null)
        {
            currentUI = ResourceStore.Instantiate(UIprefab);
            if (currentUI.GetComponentInChildren<Canvas>(includeInactive: true) is null) Log.Warning("[UIManager] 新UI中没有找到Canvas!");
            attempts = currentUI.GetComponentsInChildren<UiText>().FirstOrDefault();
            Services.LocaleRefresh.Follow(currentUI, SetNumberOfAttempt);
        }
        SetNumberOfAttempt();
        // The restart button of the UI copy, else the one the level's canvas carries.
        var rb = currentUI?.GetComponentInChildren<RestartButton>()
                 ?? LevelManager.Instance?.currentLevel?.GetComponentInChildren<RestartButton>();
        restartButton = rb?.Owner;
        if (restartButton is not null)
        {
            _originalScale = restartButton.Transform.LocalScale;
            _midpoint = (maxScale + minScale) / 2f;
            _amplitude = (maxScale - minScale) / 2f;
        }
        _writtenScale = float.NaN;
        // Without a button there is nothing to breathe until the next UI is built.
        UpdatesWhile(restartButton is not null);
    }

    public void SetNumberOfAttempt()
    {
        if (attempts is null) { Log.Info("attempt null"); return; }
        // The runs started so far: 0 on arriving, 1 from the first press of start, one more per run.
        int? n = LevelManager.Instance?.RunsOfCurrentLevel();
        if (n is null) { attempts.Text = ""; return; }
        attempts.Text = SessionTexts.Get("尝试次数：") + n.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateScale()
    {
        float s = _midpoint + _amplitude * MathF.Sin(2f * MathF.PI * frequency * Time.Now);
        // Looked at before the button: a frame that writes nothing touches nothing of it.
        if (MathF.Abs(s - _writtenScale) < ScaleStep) return;
        if (!restartButton.IsAlive) return;
        _writtenScale = s;
        restartButton.Transform.LocalScale = _originalScale * s;
    }
}
