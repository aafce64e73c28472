/*
 * Runs one engine preview at a time through three entry points. EnterToolMode finds the car,
 * snapshots its engine, arms it while disabled, prepares a hidden flame and then opens a tool
 * session that is handed CommitUse and CancelUse as its endings. CommitUse only switches the
 * prepared parts on, while CancelUse writes the snapshot back and removes what the preview added.
 * Both endings rely on the fields filled by the latest EnterToolMode, so the snapshot has to be
 * taken before the engine is armed.
 */
using System.Collections;
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Ui;

namespace Tools;

/// <summary>
/// The engine booster: installs an engine and its flame on the level's car in a disarmed preview inside a tool
/// session; confirm switches them on for the rest of the level, cancel puts the car back exactly as it was.
/// </summary>
public sealed class EngineButtonUI : CardTool, IToolPlacer
{
    public float thrust = 30f;
    public float maxSpeed = 32f;
    public float duration = -1f;
    public Transform? flameSocket;
    public Sprite[]? flameFrames;
    public float flameFPS = 12f;
    public Vector2 flameLocalOffset = new(-0.6f, 0f);
    public float flameScale = 1f;
    public string flameSortingLayer = "Default";
    public int flameSortingOrder = SortingOrders.Effect;
    public bool flameFlipX;
    public string flameSocketName = "FlameSocket";
    public Sprite? engineIcon;
    /// <summary>
    /// Used by FindCard first as an exact object name and then as a part of one, so "EngineHint"
    /// also finds "Panel_EngineHint2".
    /// </summary>
    public string autoFindHintName = "EngineHint";
    public string canvasName = "Canvas";

    private Button? _btn;
    private CarController? _car;
    private CarEngineModule? _engine;
    /// <summary>
    /// Decides whether cancel only restores the engine's values or also destroys the component, as
    /// it does when the preview added it.
    /// </summary>
    private bool _engineExisted;
    private float _snapThrust, _snapMaxSpeed, _snapDuration, _snapTimer;
    private bool _snapEnabled, _snapArmed;
    private CarEngineFlame? _flame;
    private bool _flameExisted;
    private bool _inSession;

    public bool InUse => _inSession;
    protected override Sprite? OwnIcon => engineIcon;

    protected override void OnCreate()
    {
        _btn = GetComponent<Button>();
        // With a ToolBuyAndUseButton on the same object the click is left alone; otherwise
        // existing listeners are replaced by one that enters the tool at price 0.
        if (_btn is not null && GetComponent<ToolBuyAndUseButton>() is null)
        {
            _btn.OnClick.RemoveAllListeners();
            _btn.OnClick.AddListener(() => EnterToolMode(0));
        }
    }

    protected override void OnDisable()
    {
        // Only the card is hidden here; _inSession and the installed preview stay until CommitUse
        // or CancelUse runs.
        if (_inSession) HideCard();
    }

    /// <summary>
    /// Returns without touching the car when this tool or another one already holds a session, or
    /// when the scene has no car.
    /// </summary>
    public void EnterToolMode(int price)
    {
        if (_inSession) return;
        var session = ToolSessionController.Instance;
        if (session is not null && session.InSession) return;
        if (!_car.IsAlive) _car = SceneObject.FindObjectOfType<CarController>();
        if (_car is null) { Log.Warning("[EngineUI] 未找到小车，无法安装引擎"); return; }

        _engine = _car.GetComponent<CarEngineModule>();
        _engineExisted = _engine is not null;
        _engine ??= _car.Owner.AddComponent<CarEngineModule>();
        // These values must be read before Arm overwrites them, because CancelUse has no other
        // source for them.
        _snapThrust = _engine.thrust;
        _snapMaxSpeed = _engine.maxSpeed;
        _snapDuration = _engine.duration;
        _snapEnabled = _engine.Enabled;
        _snapArmed = _engine.armed;
        _snapTimer = _engine.t;
        _engine.Arm(thrust, maxSpeed, duration, _car);
        _engine.forwardRef ??= _car.Transform;
        // Keeps the armed engine from running during the preview; CommitUse sets this flag to
        // true.
        _engine.Enabled = false;

        _flame = _car.GetComponent<CarEngineFlame>();
        _flameExisted = _flame is not null;
        _flame ??= _car.Owner.AddComponent<CarEngineFlame>();
        // The flame hangs from the assigned socket, else from a direct child of the car named
        // flameSocketName, else from the car itself.
        var socket = flameSocket ?? _car.Owner.Transform.Children.FirstOrDefault(c => c.Owner.Name == flameSocketName) ?? _car.Transform;
        _flame.EnsureFlipbook(flameFrames ?? CarEngineFlame.DefaultFrames(), socket, flameFPS, flameLocalOffset, flameScale, flameSortingLayer, flameSortingOrder, flameFlipX);
        _flame.SetActive(false);

        var rb = _car.GetComponentInChildren<RigidBody>();
        Log.Info("[EngineUI] INSTALLED rb=" + (rb?.Owner.Name ?? "null") + ", " +
            string.Format("engine(en={0}, thrust={1}, vmax={2}, dur={3}), ", _engine.Enabled, _engine.thrust, _engine.maxSpeed, _engine.duration) +
            "forwardRef=" + (_engine.forwardRef?.Owner.Name ?? "null"));

        ShowCard();
        if (ToolContext.IsTutorialRoute) price = 0;
        // Without a session controller there is nobody to confirm, so the engine is switched on at
        // once and no price is passed on.
        if (session is null) { CommitUse(); return; }
        // Set before BeginSession so that a callback made from inside it finds the tool in
        // session; a refused session is rolled back through CancelUse.
        _inSession = true;
        if (!session.BeginSession(price, CommitUse, CancelUse)) { CancelUse(); return; }
        HideOtherButtons();
        session.StartRoutine(ReassertCard());
    }

    public void CommitUse()
    {
        if (_engine.IsAlive) _engine.Enabled = true;
        if (_flame.IsAlive) _flame.SetActive(true);
        _inSession = false;
        HideCard();
        RestoreHiddenButtons();
    }

    public void CancelUse()
    {
        if (_engine.IsAlive)
        {
            _engine.thrust = _snapThrust;
            _engine.maxSpeed = _snapMaxSpeed;
            _engine.duration = _snapDuration;
            _engine.armed = _snapArmed;
            _engine.t = _snapTimer;
            _engine.Enabled = _snapEnabled;
            // The component goes only after its values are restored, and only if the car had none
            // before the preview.
            if (!_engineExisted) SceneObject.Destroy(_engine);
        }
        if (_flame.IsAlive)
        {
            _flame.SetActive(false);
            if (!_flameExisted)
            {
                // The flame's picture is a scene object of its own under the socket, so destroying
                // the components alone would leave it on the car.
                var impl = _flame.GetComponent<EngineFlameFlipbook>();
                if (impl?._fbGO is { } fb && fb.IsAlive) SceneObject.Destroy(fb);
                if (impl is not null) SceneObject.Destroy(impl);
                SceneObject.Destroy(_flame);
            }
        }
        _inSession = false;
        HideCard();
        RestoreHiddenButtons();
    }

    /// <summary>
    /// Searches in narrowing order of trust and caches the result in hintUI: cards under a canvas
    /// named canvasName, then a card with "engine" in its name, then the first card found. An empty
    /// canvasName admits every canvas, and inactive cards count too.
    /// </summary>
    private TutorialHintUI? FindCard()
    {
        if (hintUI.IsAlive) return hintUI;
        var cards = SceneObject.FindObjectsOfType<TutorialHintUI>(includeInactive: true);
        foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>(includeInactive: true))
        {
            if (!string.IsNullOrEmpty(canvasName) && canvas.Owner.Name != canvasName) continue;
            var under = cards.Where(c => c.Transform.IsChildOf(canvas.Transform)).ToList();
            hintUI = under.FirstOrDefault(c => c.Owner.Name == autoFindHintName) ?? under.FirstOrDefault(c => c.Owner.Name.Contains(autoFindHintName, StringComparison.Ordinal));
            if (hintUI is not null) return hintUI;
        }
        hintUI = cards.FirstOrDefault(c => c.Owner.Name.ToLowerInvariant().Contains("engine", StringComparison.Ordinal)) ?? cards.FirstOrDefault();
        return hintUI;
    }

    private void ShowCard()
    {
        var card = FindCard();
        if (card is null) return;
        FillAndShowCard(card);
    }

    // The booster's own object may be hidden in the same frame; the card is shown again from the controller.
    private IEnumerator ReassertCard()
    {
        yield return WaitEndOfFrame.Instance;
        var card = FindCard();
        if (card is null || !_inSession) yield break;
        card.Owner.SetActive(true);
        card.Transform.SetAsLastSibling();
        ToolCard.MakeReachable(card.Owner);
        yield return null;
        if (!_inSession || !card.IsAlive) yield break;
        card.Owner.SetActive(true);
        ToolCard.MakeReachable(card.Owner);
    }
}
