using System.Diagnostics;
using System.Numerics;
using Penvale.Benchmark;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Raylib_cs;

// Penvale benchmark: (a) physics steps of our engine against bare Aether, (b) a frame drawn through the
// engine against a bare raylib loop drawing the same 2,000 segments. Ratios are ours / bare (target <= 1.3).

Log.EchoToConsole = false;
if (args.Length == 1 && args[0] == "--profile") { PlaySceneBenchmark.Profile(); return 0; }
if (args.Length == 1 && args[0] == "--storage") { StorageBenchmark.Print(); return 0; }
var rows = new List<(string part, string name, double ours, double bare, string unit)>();

foreach (var (name, engineMicros, aetherMicros) in PhysicsBenchmark.Run())
    rows.Add(("a) physics", name, engineMicros, aetherMicros, "µs/step"));

// --shot FILE.png saves one engine frame, to see what is measured.
string? shot = args.Length == 2 && args[0] == "--shot" ? args[1] : null;
var render = RenderBenchmark.Run(segments: 2000, shot);
if (render is { } r)
{
    rows.Add(("b) render", "frame, stroke of 2,000 segments", r.engineMs, r.bareMs, "ms/frame"));
}

// c) the play scene: a sample level with its car running and 2,000 drawn stroke segments (target <= 1.5).
var play = new List<(string part, string name, double ours, double bare, string unit)>();
double? playAllocKiB = null;
try
{
    var (pe, pa) = PlaySceneBenchmark.MeasurePhysics();
    play.Add(("c) play", "physics step, level + 2,000 stroke segs", pe, pa, "µs/step"));
    string? playShot = args.Length == 2 && args[0] == "--shot" ? Path.ChangeExtension(args[1], ".play.png") : null;
    if (PlaySceneBenchmark.MeasureFrame(playShot) is { } pf)
    {
        play.Add(("c) play", "frame: update+physics+draw vs bare draw", pf.engineMs, pf.bareMs, "ms/frame"));
        playAllocKiB = pf.allocKiB;
    }
}
catch (Exception ex) { Console.WriteLine("c) play: failed: " + ex.Message); }

Console.WriteLine();
Console.WriteLine($"{"part",-12} {"case",-40} {"ours",12} {"bare",12} {"unit",-9} {"ratio",7}");
foreach (var (part, name, ours, bare, unit) in rows)
    Console.WriteLine($"{part,-12} {name,-40} {ours,12:0.000} {bare,12:0.000} {unit,-9} {ours / bare,7:0.00}{(ours / bare <= 1.3 ? "" : "  (above 1.3)")}");
foreach (var (part, name, ours, bare, unit) in play)
    Console.WriteLine($"{part,-12} {name,-40} {ours,12:0.000} {bare,12:0.000} {unit,-9} {ours / bare,7:0.00}{(ours / bare <= 1.5 ? "" : "  (above 1.5)")}");
// The play frame's garbage (target <= 4 KiB): the regression check for per-frame allocations.
if (playAllocKiB is double kib) Console.WriteLine($"{"c) play",-12} {PlaySceneBenchmark.AllocationLine(kib)} (target <= {PlaySceneBenchmark.AllocationTargetKiB:0} KiB)");
if (!rows.Any(x => x.part.StartsWith("a"))) Console.WriteLine("a) physics: no cases reported");
if (render is null) Console.WriteLine("b) render: skipped, no display (run under xvfb-run)");
StorageBenchmark.Print();
return 0;

internal static class RenderBenchmark
{
    private const int Width = 1280, Height = 720, Rounds = 7, FramesPerRound = 60;

    public static (double engineMs, double bareMs)? Run(int segments, string? shot)
    {
        if (DesktopHost.DisplayProblem() is not null) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Penvale benchmark");
        Raylib.SetTargetFPS(0);
        try
        {
            var engine = new Engine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
            var renderer = new RaylibRenderer();
            engine.Renderer = renderer;
            var cam = new SceneObject("Cam") { Tag = Camera.MainTag }.AddComponent<Camera>(c => { c.OrthographicSize = 5; c.BackgroundColor = new Penvale.Engine.Color(0.96f, 0.93f, 0.86f); });
            var points = Wave(segments);
            var line = new SceneObject("Stroke").AddComponent<LineRenderer>(l => { l.Width = 0.08f; l.Color = new Penvale.Engine.Color(0.2f, 0.2f, 0.3f); });
            line.SetPositions(points);

            // The bare loop draws the same picture the renderer produces: thick segments with a disc per vertex.
            var screen = points.Select(p => cam.WorldToScreen(p)).ToArray();
            float w = 0.08f * Height / 10f;
            var bg = RaylibRenderer.ToRl(cam.BackgroundColor);
            var ink = RaylibRenderer.ToRl(new Penvale.Engine.Color(0.2f, 0.2f, 0.3f));

            void EngineFrame() => engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); FrameRenderer.DrawFrame(engine, renderer); Raylib.EndDrawing(); });
            // Bare: raylib's thick line call per segment over a cleared screen (ours adds round joins and caps).
            void LineExFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(bg);
                for (int i = 1; i < screen.Length; i++) Raylib.DrawLineEx(screen[i - 1], screen[i], w, ink);
                Raylib.EndDrawing();
            }

            if (shot is not null)
            {
                var big = new SceneObject("Check").AddComponent<LineRenderer>(l => { l.Width = 0.8f; l.Color = new Penvale.Engine.Color(0.8f, 0.3f, 0.2f, 0.8f); });
                big.SetPositions([new(-6, -3), new(-3, 2), new(0, -2), new(0.5f, 3), new(4, 3), new(4.2f, -3)]);
                engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); FrameRenderer.DrawFrame(engine, renderer); DesktopHost.SaveScreenshot(shot); Raylib.EndDrawing(); });
                SceneObject.DestroyImmediate(big.Owner);
            }
            for (int i = 0; i < 30; i++) { EngineFrame(); LineExFrame(); }
            var ours = new List<double>();
            var lineEx = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                ours.Add(Time(EngineFrame));
                lineEx.Add(Time(LineExFrame));
            }
            renderer.Dispose();
            engine.Shutdown();
            return (Median(ours), Median(lineEx));
        }
        finally { Raylib.CloseWindow(); }
    }

    private static double Time(Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerRound; i++) frame();
        return sw.Elapsed.TotalMilliseconds / FramesPerRound;
    }

    private static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }

    // A wavy stroke across the view, like a long hand-drawn line.
    private static List<Vector2> Wave(int segments)
    {
        var pts = new List<Vector2>(segments + 1);
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            pts.Add(new Vector2(-8.5f + 17f * t, 3.5f * MathF.Sin(t * 40f) * MathF.Cos(t * 7f)));
        }
        return pts;
    }
}
