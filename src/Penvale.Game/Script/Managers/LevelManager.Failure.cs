using Ads;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;

namespace Session;

/// <summary>
/// Failure when every car has left the view or every started car has stalled short of its goal, the restart that keeps the last attempt's strokes as faded
/// ghosts and charges nothing, and the pause of the settings panel.
/// </summary>
public sealed partial class LevelManager
{
    private bool _paused;
    private bool _drawingBeforePause;
    private float _timeScaleBeforePause = 1f;
    private CanvasGroup? _pausedGroup;
    private bool _pausedGroupWasInteractable;

    public bool IsPaused => _paused;

    private readonly List<CarController> _failCheckCars = new();

    private void FailCheckTick()
    {
        float now = Now;
        if (now - _lastFailCheckTime < _failCheckInterval) return;
        _lastFailCheckTime = now;
        if (!FailCheckOpen()) return;
        var cars = WatchedCars();
        if (!CarsOutOfView(cars)) RunStalled(cars);
    }

    // The cars switched on now, from the list the cars keep (a search of the scene walks every object).
    private List<CarController> WatchedCars()
    {
        CarController.ActiveCars(_failCheckCars);
        return _failCheckCars;
    }

    /// <summary>Whether the attempt may still fail now: it has a level and a camera, and no result panel shows.</summary>
    private bool FailCheckOpen()
    {
        var c = cam ??= Camera.Main;
        if (_hasFailed || currentLevel is null || c is null) return false;
        if (failPanelUI is not null && failPanelUI.ActiveSelf) { _hasFailed = true; return false; }
        if (Shows(nextLevelUI) || Shows(completeUI) || Shows(customNextLevelUI) || Shows(levelReviewUI)) return false;
        return !levelCompleted;
    }

    private static bool Shows(SceneObject? panel) => panel is not null && panel.ActiveSelf;

    public void CheckCarsOutOfView()
    {
        if (FailCheckOpen()) CarsOutOfView(WatchedCars());
    }

    // Fails the attempt when every car has left the view; whether it did.
    private bool CarsOutOfView(List<CarController> cars)
    {
        if (cars.Count == 0) return false;
        foreach (var car in cars)
        {
            if (!car.Owner.ActiveInHierarchy) continue;
            if (!IsCarCompletelyOutOfView(GetCarBounds(car, car.NamedBody))) return false;
        }
        TriggerFail();
        return true;
    }

    /// <summary>
    /// A run that can neither go on nor fail ends as a failure: every car is started, and every one that has not
    /// reached its goal has reached no new place for <see cref="CarProgress.StallSeconds"/> (on its nose against a
    /// wall, on its roof, pinned, bouncing between a spring and a stroke). A car still waiting for its start button
    /// keeps the run open, since the player can still release it.
    /// </summary>
    public void CheckRunStalled()
    {
        if (FailCheckOpen()) RunStalled(WatchedCars());
    }

    // The level's goal lines, found again only for another level or once a goal line was made since: the check
    // runs ten times a second, and a search walks every object of the level.
    private List<FinalLine>? _goals;
    private SceneObject? _goalsOf;
    private int _goalsMade = -1;

    private List<FinalLine> Goals()
    {
        var level = currentLevel!;
        if (_goals is null || !ReferenceEquals(_goalsOf, level) || _goalsMade != FinalLine.Made)
        {
            _goals = level.GetComponentsInChildren<FinalLine>(includeInactive: true);
            _goalsOf = level;
            _goalsMade = FinalLine.Made;
        }
        return _goals;
    }

    private void RunStalled(List<CarController> cars)
    {
        bool stalled = false;
        List<FinalLine>? goals = null;
        foreach (var car in cars)
        {
            if (!car.Owner.ActiveInHierarchy) continue;
            if (!car.started) return;
            // The goal lines are looked up once for all cars, and only when a car got this far.
            goals ??= Goals();
            if (ReachedItsGoal(car, goals)) continue;
            if (car.GetComponent<CarProgress>() is not { Stalled: true }) return;
            stalled = true;
        }
        if (!stalled) return;
        Log.Info("[LevelManager] 车辆停滞不前，判定失败");
        TriggerFail();
    }

    private static bool ReachedItsGoal(CarController car, List<FinalLine> goals)
    {
        string name = FinalLine.ColorName(car.carColor, car.carID);
        foreach (var g in goals)
            if (g.IsAlive && g.hasTriggered && g.targetCarID == name) return true;
        return false;
    }

    /// <summary>The box of a car's body: its sprite's bounds, else a 1 × 1 box at the body's position.</summary>
    public static Rect GetCarBounds(CarController car, SceneObject? carBody)
    {
        var o = carBody ?? car.Owner;
        var sr = o.GetComponent<SpriteRenderer>();
        if (sr is not null && sr.Sprite is not null) return sr.WorldBounds;
        var p = o.Transform.Position;
        return new Rect(p.X - 0.5f, p.Y - 0.5f, 1f, 1f);
    }

    public bool IsCarCompletelyOutOfView(Rect carBounds)
    {
        var c = cam ??= Camera.Main;
        if (c is null) return false;
        Span<System.Numerics.Vector2> pts = stackalloc System.Numerics.Vector2[]
        {
            carBounds.Min, new(carBounds.XMax, carBounds.Y), new(carBounds.X, carBounds.YMax), carBounds.Max, carBounds.Center,
        };
        foreach (var p in pts)
        {
            var v = c.WorldToViewport(p);
            if (v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f) return false;
        }
        return true;
    }

    public void TriggerFail()
    {
        if (_hasFailed || (failPanelUI is not null && failPanelUI.ActiveSelf)) return;
        _hasFailed = true;
        if (Pen is { } pen) pen.canDraw = false;
        SessionAnalytics.LevelFail(_levelIdx, _levelIdx + 1, Now - _levelStartTime);
        OnLevelFailed?.Invoke();
        if (failPanelUI is null) { Log.Warning("[LevelManager] 失败界面预制体未设置或未实例化"); return; }
        Log.Info("[LevelManager] 触发失败，显示失败界面");
        failPanelUI.SetActive(true);
    }

    public void ResetFailState()
    {
        _hasFailed = false;
        _runCounted = false;
        failPanelUI?.SetActive(false);
        _lastFailCheckTime = Now;
    }

    /// <summary>Plays the current level again: the last attempt's strokes stay as faded ghosts; no stamina is charged.</summary>
    public void Restart()
    {
        var bomb = BombLevelController.Instance;
        if (SideKind is { Record: RecordSource.BombsLeft } && bomb is not null)
        {
            bomb.SaveRecordForRetry();
            bomb.ClearAllBombsInScene();
        }
        firstTime = true;
        LevelAdOnce.MarkInnerRestart();
        nextLevelUI?.SetActive(false);
        bool isFailed = _hasFailed || (failPanelUI is not null && failPanelUI.ActiveSelf);
        hintOn = false;
        _currentAttemptCount++;
        SessionAnalytics.LevelRestart(_levelIdx, _levelIdx + 1, _currentAttemptCount, isFailed);
        SessionEconomy.ApplyHud(false, false);
        FadeStrokesForRestart();

        if (_endlessMode)
        {
            // An endless level restarts in place and stays endless.
            RebuildInPlace();
        }
        else
        {
            var kind = Kind;
            if (kind.Side)
            {
                RestartSide(kind);
                // A bomb level keeps no strokes to carry over.
                if (kind.BombPlacing) return;
            }
            else if (kind.IsPlayerMade)
            {
                RestartCustomLevel();
                return;
            }
            else LoadLevel(_levelIdx, false);
        }
        if (Pen is { } p && currentLevel is not null)
        {
            p.AttachFadedLinesTo(currentLevel.Transform);
            p.SetLineRoot(currentLevel.Transform);
        }
        TimeStopAd.ResetInScene();
    }

    private void FadeStrokesForRestart()
    {
        if (Pen is not { } pen) return;
        pen.DestroyFadeLines();
        pen.MakeCurrentStrokeFaded();
        pen.DetachFadedLines();
        pen.ClearCurrentStrokeKeepFades();
    }

    public void RestartTransportLevel() => RestartSide(LevelKind.Portal);
    public void RestartDazzleLevel() => RestartSide(LevelKind.Dazzle);

    /// <summary>
    /// The same side-mode level again, found by its name among the kind's own templates; off to the menu when
    /// there is none. A mode whose hand-over stays (bombs) finds the name there as a last resort.
    /// </summary>
    private void RestartSide(LevelKind kind)
    {
        var texts = kind.Texts!;
        var name = CurrentTemplateName(kind);
        if (name.Length == 0 && texts.RestartNameEmptyWarns)
        {
            name = LevelKind.TemplateName(currentLevel?.Name);
            if (name.Length == 0 && kind.Keys.PendingTemplate is { } stays) name = Store?.GetString(stays, "") ?? "";
        }
        string? path = null;
        if (name.Length == 0)
        {
            if (texts.RestartNameEmptyWarns) Log.Warning(texts.RestartNameEmpty); else Log.Error(texts.RestartNameEmpty);
        }
        else
        {
            // A level opened by path outside the kind's folder restarts from that same path.
            path = FindSideTemplate(kind, name) ?? (TemplateNameOf(_currentTemplatePath) == name ? _currentTemplatePath : null);
            if (path is null) Log.Error(texts.RestartMissing + name);
        }
        if (path is null)
        {
            if (kind.RestartFailureToHub) SceneLoader.Instance.LoadModeSelect();
            else SceneLoader.Instance.LoadLevelSelect();
            return;
        }
        LoadSideLevel(kind, path, false);
    }

    /// <summary>The endless restart: the same level again in place, keeping endless mode, the start time and the attempt count.</summary>
    public void RestartInPlaceKeepMode()
    {
        firstTime = true;
        LevelAdOnce.MarkInnerRestart();
        nextLevelUI?.SetActive(false);
        hintOn = false;
        FadeStrokesForRestart();
        RebuildInPlace();
        if (Pen is { } p && currentLevel is not null)
        {
            p.AttachFadedLinesTo(currentLevel.Transform);
            p.SetLineRoot(currentLevel.Transform);
        }
    }

    private void RebuildInPlace()
    {
        ResetFailState();
        if (_levelIdx < 0 || _levelIdx >= levels.Count) return;
        UnloadCurrentLevel();
        var root = Build(levels[_levelIdx], (_endlessMode ? LevelKind.Endless : LevelKind.Campaign).Prefix + _levelIdx);
        if (root is not null) LevelSetUp();
    }

    /// <summary>Stops the world for the settings panel; what drawing and the time scale were is put back on unpause.</summary>
    public void PauseGame()
    {
        if (_paused) return;
        _paused = true;
        _timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        if (Pen is { } pen) { _drawingBeforePause = pen.canDraw; pen.canDraw = false; }
        _pausedGroup = currentLevel?.GetComponentsInChildren<CanvasGroup>().FirstOrDefault();
        if (_pausedGroup is not null) { _pausedGroupWasInteractable = _pausedGroup.Interactable; _pausedGroup.Interactable = false; }
    }

    public void UnpauseGame()
    {
        if (!_paused) return;
        _paused = false;
        Time.TimeScale = _timeScaleBeforePause;
        if (Pen is { } pen) pen.canDraw = _drawingBeforePause && SideKind is not { BombPlacing: true };
        if (_pausedGroup.IsAlive) _pausedGroup.Interactable = _pausedGroupWasInteractable;
        _pausedGroup = null;
    }
}
