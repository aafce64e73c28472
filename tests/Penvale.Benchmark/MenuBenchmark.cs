/*
 * Times one menu scene two ways in a single window. Run creates the engine, lets BuildMenu fill
 * its scene, and has a BareReplay record the drawing of one engine frame, so the bare side repeats
 * that recording with no engine frame around it. After a shared warm-up, the two sides are timed
 * in turn and the medians compared. The same scene then gets a label of characters not yet in
 * Glyphs, and the first frame after each text change is timed alone.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.UI;
using Raylib_cs;
using Color = Penvale.Engine.Color;

namespace Penvale.Benchmark;

/// <summary>
/// A menu-sized canvas: a title, a scroll view holding a grid of 60 buttons with captions, and a row of
/// labels, laid out and drawn by the engine against a bare raylib program drawing the same rectangles and
/// texts. Then the first frame that shows 200 Chinese characters no text has used before.
/// </summary>
public static class MenuBenchmark
{
    private const int Width = 1280, Height = 720, Rounds = 7, FramesPerRound = 60;

    /// <summary>
    /// Takes no engine argument, so Run must construct the engine before calling this.
    /// </summary>
    private static void BuildMenu()
    {
        // Run later finds this canvas by the name "Menu" to attach its label, so the two strings
        // must stay equal.
        var canvas = UiBuild.Canvas("Menu", 0, new Vector2(1280, 720));
        var root = canvas.Owner;
        UiBuild.Image("Backdrop", root, new Vector2(1280, 720), color: new Color(0.96f, 0.93f, 0.86f));
        UiBuild.Text("Title", root, "选择关卡", 48, new Vector2(600, 80), new Vector2(0, 300));
        var scroll = UiBuild.ScrollView("Levels", root, new Vector2(1000, 480), new Vector2(0, -20));
        var content = scroll.Content!.Owner;
        content.AddComponent<GridLayout>(g =>
        {
            // Six columns need 6 * 150 + 5 * 12 + 20 = 980 units, inside the view's 1000. The 60
            // buttons make ten rows, 10 * 90 + 9 * 12 + 20 = 1028 units, taller than its 480.
            g.CellSize = new Vector2(150, 90); g.Spacing = new Vector2(12, 12);
            g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 6;
            g.Padding = new Padding(10, 10, 10, 10);
        });
        content.AddComponent<SizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        for (int i = 0; i < 60; i++)
            UiBuild.Button($"Level{i + 1}", content, $"第 {i + 1} 关", new Vector2(150, 90), color: new Color(1f, 0.98f, 0.92f), fontSize: 26);
        for (int i = 0; i < 4; i++)
            UiBuild.Text($"Info{i}", root, $"星星 {i * 7} / 180", 24, new Vector2(240, 40), new Vector2(-450 + i * 300, -310));
    }

    /// <summary>Our frame and the bare frame in ms.</summary>
    public static (double engineMs, double bareMs, double firstGlyphFrameMs, double plainFrameMs)? Run()
    {
        if (DesktopHost.DisplayProblem() is not null) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Penvale menu benchmark");
        // Zero lifts raylib's frame cap; with a cap, EndDrawing would wait and the wait would be
        // counted as frame time.
        Raylib.SetTargetFPS(0);
        try
        {
            var engine = new Engine.Engine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, DataFolder = Path.Combine(Path.GetTempPath(), "penvale-bench-menu") });
            var renderer = new RaylibRenderer();
            engine.Renderer = renderer;
            var replay = new BareReplay(renderer);
            BuildMenu();
            void Frame() => engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); FrameRenderer.DrawFrame(engine, renderer); Raylib.EndDrawing(); });
            void Bare() { Raylib.BeginDrawing(); replay.Replay(); Raylib.EndDrawing(); }
            for (int i = 0; i < 5; i++) Frame();
            // DrawFrame gets the replay in place of the renderer here, and this must come before
            // the first Bare call, which has only this recording to draw.
            engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); replay.Record(() => FrameRenderer.DrawFrame(engine, replay)); Raylib.EndDrawing(); });
            for (int i = 0; i < 200; i++) { Frame(); Bare(); }
            var ours = new List<double>(); var bare = new List<double>();
            for (int r = 0; r < Rounds; r++) { ours.Add(Time(Frame)); bare.Add(Time(Bare)); }

            // First frames with 200 new characters each (three sets, the median counts).
            var label = UiBuild.Text("News", SceneObject.FindByName("Menu")!, "", 26, new Vector2(1200, 200), new Vector2(0, 0));
            var firsts = new List<double>();
            for (int set = 0; set < 3; set++)
            {
                // Set before the stopwatch starts, so the search for characters is not timed, only
                // the frame that first shows them.
                label.Text = UnseenCharacters(200);
                var sw = Stopwatch.StartNew();
                Frame();
                firsts.Add(sw.Elapsed.TotalMilliseconds);
                for (int i = 0; i < 10; i++) Frame();
            }
            // The last set of 200 characters is still on the label, so this average covers the
            // same content once its characters have been drawn before.
            double plain = Time(Frame);
            // Released while the window is still open, as CloseWindow in the finally block ends
            // the graphics context.
            replay.Unload();
            renderer.Dispose();
            engine.Shutdown();
            return (Median(ours), Median(bare), Median(firsts), plain);
        }
        finally { Raylib.CloseWindow(); }
    }

    // Common characters from the middle of the CJK block that no text has announced yet.
    private static int nextCandidate = 0x5F00;

    /// <summary>
    /// The static cursor only moves forward, so sets never overlap. A line break follows each 40
    /// characters, the last included: n = 200 gives five lines. Fewer come back if the range runs
    /// out.
    /// </summary>
    private static string UnseenCharacters(int n)
    {
        var sb = new StringBuilder();
        while (n > 0 && nextCandidate < 0x9FA5)
        {
            int cp = nextCandidate++;
            if (Glyphs.Contains(cp)) continue;
            sb.Append((char)cp);
            n--;
            if (n % 40 == 0) sb.Append('\n');
        }
        return sb.ToString();
    }

    private static double Time(Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerRound; i++) frame();
        return sw.Elapsed.TotalMilliseconds / FramesPerRound;
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the middle item, index 3 of 7 rounds or 1 of 3
    /// sets; an even count would give the upper of the two middle values.
    /// </summary>
    private static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
}
