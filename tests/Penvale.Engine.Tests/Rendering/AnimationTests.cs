using System.Numerics;
using Penvale.Engine;

namespace Penvale.Engine.Tests.Rendering;

public class AnimationTests
{
    private static NamedAnimator Animator(out SceneObject arm)
    {
        var o = new SceneObject("Character");
        arm = new SceneObject("Arm", o);
        arm.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<NamedAnimator>();
        anim.AddClip(new AnimationClip("appear", 1f)
            .Track("", TrackProperty.ScaleX, (0, 0), (1, 1))
            .Track("Arm", TrackProperty.Alpha, (0, 0), (0.5f, 1)));
        anim.AddClip(new AnimationClip("idle", 0.5f).Track("Arm", TrackProperty.Rotation, (0, 0), (0.5f, 90)));
        return anim;
    }

    [Fact]
    public void TracksInterpolateAndHoldTheirEnds()
    {
        var t = new AnimationTrack("", TrackProperty.PositionX, (1, 10), (0, 0), (2, 10));
        Assert.Equal([0f, 0f, 5f, 10f, 10f, 10f], new[] { -1f, 0f, 0.5f, 1f, 1.5f, 3f }.Select(t.Evaluate));
    }

    [Fact]
    public void PlayThenLoopReportsEachCompletionAndCarriesTheOvershoot()
    {
        using var host = new HeadlessHost();
        var anim = Animator(out var arm);
        var done = new List<string>();
        anim.Completed += done.Add;
        Assert.True(anim.PlayThenLoop("appear", "idle"));

        anim.Advance(0.25f);
        Assert.Equal(0.25f, anim.Owner.Transform.LocalScale.X, 4);
        Assert.Equal(0.5f, arm.GetComponent<SpriteRenderer>()!.Alpha, 4);
        Assert.Empty(done);

        anim.Advance(0.85f); // 1.1 s: appear ended 0.1 s ago, idle runs
        Assert.Equal(["appear"], done);
        Assert.Equal("idle", anim.CurrentName);
        Assert.True(anim.Looping);
        Assert.Equal(0.1f, anim.ClipTime, 4);
        Assert.Equal(1f, anim.Owner.Transform.LocalScale.X, 4); // appear's last values stay
        Assert.Equal(18f, arm.Transform.LocalRotation, 3);

        anim.Advance(1.0f); // two idle cycles end
        Assert.Equal(["appear", "idle", "idle"], done);
        Assert.Equal(0.1f, anim.ClipTime, 4);
    }

    [Fact]
    public void OneShotStopsAtItsEndAndUnknownClipsAreRefused()
    {
        using var host = new HeadlessHost();
        var anim = Animator(out _);
        var done = new List<string>();
        anim.Completed += done.Add;
        using var logs = new Log.Capture();
        Assert.False(anim.Play("dance"));
        Assert.True(logs.Contains("Animation 'dance' not found"));

        anim.Play("appear");
        host.RunFrames(70); // a bit over a second at 60 fps
        Assert.Equal(["appear"], done);
        Assert.False(anim.IsPlaying);
        // With nothing to play it rests out of the frame, and the next clip brings it back.
        host.RunFrames(1);
        Assert.True(anim.UpdatesPaused);
        anim.Play("appear");
        host.RunFrames(30);
        Assert.InRange(anim.ClipTime, 0.45f, 0.55f);
        anim.Stop();

        // queueing while nothing plays starts the loop at once
        anim.QueueLoop("idle");
        Assert.Equal("idle", anim.CurrentName);
        // a completion handler may start another clip; that one wins over the queue
        anim.Completed += n => { if (n == "idle") anim.Play("appear"); };
        anim.Advance(0.5f);
        Assert.Equal("appear", anim.CurrentName);
    }
}
