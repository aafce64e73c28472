using System.Collections;
using Penvale.Engine;

namespace Ads;

/// <summary>
/// Makes the hint button's advert badge wobble once the player has been 50 s of real time in the entry and
/// the hint still needs a video (also while the game is paused); it stops as soon as no video is needed.
/// </summary>
public sealed class HintAdBadgeController : Component
{
    public float delaySeconds = 50f;
    public bool onlyWhenNeedAd = true;
    public bool resetZWhenStop = true;
    public bool started;
    /// <summary>Wobble: degrees either way, swings per second.</summary>
    public float amplitude = 12f, frequency = 1.6f;

    protected override void OnEnable()
    {
        Stop();
        StartRoutine(Watch());
    }

    // Long before the wobble is due the badge only waits (a wait is looked at, the badge is not); from a moment
    // before it, it looks every frame as it always did.
    private const float LookAhead = 0.1f;

    private IEnumerator Watch()
    {
        while (true)
        {
            float left = delaySeconds - LevelAdOnce.SecondsSinceEntry;
            if (!started && left > LookAhead) { yield return new WaitRealSeconds(left - LookAhead / 2); continue; }
            Step();
            yield return null;
        }
    }

    private void Step()
    {
        if (onlyWhenNeedAd && !HintAD.NeedsAd) { if (started) Stop(); return; }
        if (!started && LevelAdOnce.SecondsSinceEntry >= delaySeconds) started = true;
        if (started) Transform.LocalRotation = amplitude * MathF.Sin(2f * MathF.PI * frequency * Time.RealTime);
    }

    private void Stop()
    {
        started = false;
        if (resetZWhenStop) Transform.LocalRotation = 0f;
    }
}
