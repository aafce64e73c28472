/*
 * Runs 30 headless frames with a Broken drawable and a healthy LineRenderer in view of one camera,
 * then compares the draw attempts, the captured log and the recorded renderer calls.
 */
using Penvale.Engine;

namespace Penvale.Engine.Tests.Rendering;

/// <summary>A drawable that throws every frame is reported once, with its stack, and the frame goes on.</summary>
public class DrawErrorLogTests
{
    private sealed class Broken : Drawable
    {
        public int Calls;
        /// <summary>
        /// The box surrounds the origin, where the camera looks, so the drawable is not skipped as
        /// offscreen.
        /// </summary>
        public override Rect WorldBounds => new(-1, -1, 2, 2);
        /// <summary>
        /// Counts before throwing, so Calls holds the attempts: 30 of them show that the drawable
        /// is retried after a failure.
        /// </summary>
        public override void Draw(IRenderer renderer) { Calls++; throw new InvalidOperationException("no paint"); }
    }

    [Fact]
    public void A_failing_drawable_logs_its_error_and_stack_once_and_others_still_draw()
    {
        using var host = new HeadlessHost(renderer: new RecordingRenderer());
        using var log = new Log.Capture();
        new SceneObject("Cam") { Tag = Camera.MainTag }.AddComponent<Camera>(c => c.OrthographicSize = 5);
        var broken = new SceneObject("Bad").AddComponent<Broken>();
        var line = new SceneObject("Good").AddComponent<LineRenderer>(l => l.SetPositions([new(0, 0), new(1, 1)]));
        host.RunFrames(30);

        Assert.Equal(30, broken.Calls);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no paint"));
        // The stack goes in a second entry at its own level, recognised by the method name in it.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("Broken.Draw"));
        var rec = (RecordingRenderer)host.Renderer!;
        Assert.Contains(rec.Calls, c => c.StartsWith("Polyline 2"));
        Assert.True(line.IsAlive);
    }
}
