using System.Globalization;
using Penvale.Engine;
using Penvale.Engine.UI;
using Session;
using TessorGames.Storage;

namespace Ads;

/// <summary>
/// The time-stop button: one video unlocks it for good; from then on each level entry and restart gives
/// 30 s of real time during which the game can be frozen to draw at leisure. Resuming gives drawing back as
/// it was when the pause began.
/// </summary>
public sealed class TimeStopAd : Component
{
    public const string TIME_STOP_PERMISSION_KEY = "TimeStopPermission";
    public const string TIME_STOP_REMAINING_KEY = "TimeStopRemaining";

    public Button? timeStopButton;
    public SceneObject? timeStopIcon;
    public UiText? timeStopText;
    public SceneObject? pauseIndicator;
    public float maxPauseTime = 30f;
    public string pauseText = "停止时间";
    public string resumeText = "继续游戏";

    private bool _hasTimeStopPermission;
    private bool _isPaused;
    private float _remainingPauseTime;
    private bool _isWatchingAd;
    private bool _drawingBeforePause;

    public bool HasPermission => _hasTimeStopPermission;
    public bool IsPaused => _isPaused;
    public float RemainingPauseTime => _remainingPauseTime;

    /// <summary>The level session's reset, on the scene's button when there is one.</summary>
    public static void ResetInScene() => SceneObject.FindObjectOfType<TimeStopAd>()?.ResetForNewLevel();

    protected override void OnCreate()
    {
        var store = KeyValueDataManagerBase.Instance;
        _hasTimeStopPermission = store?.GetInt(TIME_STOP_PERMISSION_KEY, 0) == 1;
        _remainingPauseTime = store?.GetFloat(TIME_STOP_REMAINING_KEY, 0f) ?? 0f;
    }

    protected override void OnStart()
    {
        timeStopButton ??= GetComponent<Button>();
        if (timeStopButton is not null)
        {
            timeStopButton.OnClick.RemoveAllListeners();
            timeStopButton.OnClick.AddListener(OnClick);
        }
        Services.LocaleRefresh.Follow(Owner, Refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_isPaused) Time.TimeScale = 1f;
        Save();
    }

    public void ResetForNewLevel()
    {
        if (_isPaused) RestoreDrawing();
        _isPaused = false;
        Time.TimeScale = 1f;
        _remainingPauseTime = _hasTimeStopPermission ? maxPauseTime : 0f;
        Save();
        Refresh();
    }

    public void OnClick()
    {
        if (_isWatchingAd) return;
        if (!_hasTimeStopPermission)
        {
            if (AdManager.Instance is null) { Log.Warning("[TimeStopAd] AdManager未实例化"); return; }
            _isWatchingAd = true;
            if (timeStopButton is not null) timeStopButton.Interactable = false;
            // The unlock is for good: it is kept whatever the player does while the answer is on its way.
            RewardedVideo.Watch(nameof(TimeStopAd), OnAnswer);
            return;
        }
        if (_isPaused) Resume(); else Pause();
    }

    private void OnAnswer(bool success)
    {
        if (!success)
        {
            _isWatchingAd = false;
            Log.Info("[TimeStopAd] 用户未完整观看广告");
            if (this.IsAlive && timeStopButton is not null) timeStopButton.Interactable = true;
            return;
        }
        var store = KeyValueDataManagerBase.Instance;
        if (!this.IsAlive)
        {
            // The button went with its level: the unlock is stored for the next one.
            if (store is not null) { store.SetInt(TIME_STOP_PERMISSION_KEY, 1); store.SetFloat(TIME_STOP_REMAINING_KEY, maxPauseTime); store.Save(); }
            return;
        }
        _isWatchingAd = false;
        _hasTimeStopPermission = true;
        _remainingPauseTime = maxPauseTime;
        Save();
        Refresh();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TimeStopAd] 观看广告成功，获得{0}秒暂停时间", maxPauseTime));
    }

    public void Pause()
    {
        if (!_hasTimeStopPermission || _remainingPauseTime <= 0f || _isPaused) return;
        _isPaused = true;
        Time.TimeScale = 0f;
        WatchClock();
        if (SceneObject.FindObjectOfType<PlayWorld.Penvale>() is { } pen) { _drawingBeforePause = pen.canDraw; pen.canDraw = false; }
        Save();
        Refresh();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TimeStopAd] 游戏已暂停，剩余暂停时间: {0}秒", _remainingPauseTime));
    }

    public void Resume()
    {
        if (!_isPaused) return;
        _isPaused = false;
        Time.TimeScale = 1f;
        RestoreDrawing();
        Save();
        Refresh();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TimeStopAd] 游戏已恢复，剩余暂停时间: {0}秒", _remainingPauseTime));
    }

    // Drawing comes back only as it was: a bomb level or an empty ink bar keeps the pen off.
    private void RestoreDrawing()
    {
        if (SceneObject.FindObjectOfType<PlayWorld.Penvale>() is { } pen) pen.canDraw = _drawingBeforePause;
    }

    // The pause's clock runs only while it is paused: the rest of the time the button has nothing to do a frame.
    private Routine? _clock;

    protected override void OnEnable() => WatchClock();

    private void WatchClock()
    {
        bool run = _isPaused && _remainingPauseTime > 0f && IsActiveAndEnabled;
        if (run == _clock is { IsRunning: true }) return;
        _clock?.Stop();
        _clock = run ? StartRoutine(Clock()) : null;
    }

    private System.Collections.IEnumerator Clock()
    {
        while (_isPaused && _remainingPauseTime > 0f)
        {
            yield return null;
            if (!_isPaused) break;
            _remainingPauseTime -= Time.UnscaledDeltaTime;
            if (_remainingPauseTime <= 0f) Resume();
        }
        _clock = null;
    }

    private void Save()
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is null) return;
        store.SetInt(TIME_STOP_PERMISSION_KEY, _hasTimeStopPermission ? 1 : 0);
        store.SetFloat(TIME_STOP_REMAINING_KEY, _remainingPauseTime);
        store.Save();
    }

    public void Refresh()
    {
        bool shown = _hasTimeStopPermission || !_isWatchingAd;
        if (timeStopButton is not null)
        {
            timeStopButton.Owner.SetActive(shown);
            timeStopButton.Interactable = shown && !_isWatchingAd;
        }
        timeStopIcon?.SetActive(_hasTimeStopPermission);
        if (timeStopText is not null)
            timeStopText.Text = _hasTimeStopPermission
                ? AdTexts.Get(_isPaused ? resumeText : pauseText) + "\n(" + ((int)MathF.Ceiling(_remainingPauseTime)).ToString(CultureInfo.InvariantCulture) + "s)"
                : AdTexts.Get("解锁暂停时间");
        pauseIndicator?.SetActive(_isPaused);
    }
}
