using System.Collections;
using Penvale.Engine;

namespace Penvale.Engine.Tests.Core;

/// <summary>
/// After a day of play, frames still add their full length to the clock and timed waits end on time
/// (a float clock at 86,400 s moves in steps of about 8 ms, so a 60 Hz frame would count as 16 or 23 ms).
/// </summary>
public class LongPlayClockTests
{
    private sealed class Waiter : Component
    {
        public int? DoneAtFrame;
        public IEnumerator Wait(Wait wait)
        {
            int start = Time.FrameCount;
            yield return wait;
            DoneAtFrame = Time.FrameCount - start;
        }
    }

    [Fact]
    public void A_day_in_frames_still_count_in_full_and_waits_end_on_time()
    {
        using var host = new HeadlessHost();
        var clock = host.Engine.Clock;
        // A day of scaled and real time in one go.
        clock.TimeScale = 864_000f;
        clock.Advance(0.1f);
        clock.Advance(86_400f - 0.1f);
        clock.FixedAccumulator = 0;
        clock.TimeScale = 1f;
        Assert.True(clock.ScaledSeconds > 86_399 && clock.RealSeconds > 86_399);

        var w = new SceneObject("W").AddComponent<Waiter>();
        var real = new SceneObject("R").AddComponent<Waiter>();
        host.RunFrame();
        double scaled0 = clock.ScaledSeconds, real0 = clock.RealSeconds, fixed0 = clock.FixedSeconds;
        w.StartRoutine(w.Wait(new WaitSeconds(0.5f)));
        real.StartRoutine(real.Wait(new WaitRealSeconds(0.5f)));
        host.RunFrames(60);

        Assert.Equal(1.0, clock.ScaledSeconds - scaled0, 6);
        Assert.Equal(1.0, clock.RealSeconds - real0, 6);
        Assert.Equal(1.0, clock.FixedSeconds - fixed0, 1);
        Assert.InRange(w.DoneAtFrame ?? -1, 30, 31);
        Assert.InRange(real.DoneAtFrame ?? -1, 30, 31);
    }
}
