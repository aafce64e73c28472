using System.Diagnostics;
using System.Numerics;
using Penvale.Benchmark;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Raylib_cs;

// Penvale benchmark: our engine against the same work done straight on the libraries (bare Aether, bare
// raylib), side by side with the ratio ours / bare and the target of each row. --check exits 1 when a row
// misses its target (or the two sides did not do the same work); --profile breaks the play frame down;
// --shot FILE.png saves the measured pictures.

Log.EchoToConsole = false;
if (args.Length == 1 && args[0] == "--profile") { PlaySceneBenchmark.Profile(); return 0; }
if (args.Length == 1 && args[0] == "--storage") { StorageBenchmark.Print(); return 0; }
bool check = args.Contains("--check");
int shotAt = Array.IndexOf(args, "--shot");
string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;

var rows = new List<Row>();
var notes = new List<string>();
bool failed = false;

const double PhysicsTarget = 1.2, FrameTarget = 1.2, RenderTarget = 1.3, MenuTarget = 1.3, GlyphFrameTargetMs = 50;
const float CarTolerance = PlaySceneBenchmark.CarTolerance;

void Equal(string row, float carGap)
{
    if (float.IsNaN(carGap) || carGap > CarTolerance)
    {
        notes.Add($"{row}: the two cars ended {carGap:0.000} m apart (more than {CarTolerance} m): not the same work");
        failed = true;
    }
}

foreach (var (name, engineMicros, aetherMicros, gap) in PhysicsBenchmark.Run())
{
    rows.Add(new Row("a) physics", name, engineMicros, aetherMicros, "µs/step", PhysicsTarget));
    Equal("a) " + name, gap);
}

var render = RenderBenchmark.Run(segments: 2000, shot);
if (render is { } r) rows.Add(new Row("b) render", "frame, stroke of 2,000 segments", r.engineMs, r.bareMs, "ms/frame", RenderTarget));

double? playAllocKiB = null;
try
{
    var (pe, pa, pgap) = PlaySceneBenchmark.MeasurePhysics();
    rows.Add(new Row("c) play", "physics step, level + 2,000 stroke segs", pe, pa, "µs/step", PhysicsTarget));
    Equal("c) play physics", pgap);
    foreach (int segments in new[] { 2000, 10000, 30000 })
    {
        string? playShot = shot is null ? null : Path.ChangeExtension(shot, $".play{segments}.png");
        if (PlaySceneBenchmark.MeasureFrame(segments, playShot) is not { } pf) break;
        rows.Add(new Row("c) play", $"frame, level + {segments:N0} stroke segs", pf.engineMs, pf.bareMs, "ms/frame", FrameTarget));
        // The game's own steps (the car's moving centre of mass, its controller) act on our car only, so the
        // two cars part over a frame row; the bare world still takes the same steps with the same bodies.
        if (segments == 2000) notes.Add($"c) play frame: the cars ended {pf.carGap:0.00} m apart (the game's car logic runs on ours only)");
        if (segments == 2000) playAllocKiB = pf.allocKiB;
    }
}
catch (Exception ex) { notes.Add("c) play: failed: " + ex.Message); failed = true; }

if (MenuBenchmark.Run() is { } menu)
{
    rows.Add(new Row("d) menu", "canvas: 60-button grid, texts, scroll", menu.engineMs, menu.bareMs, "ms/frame", MenuTarget));
    bool glyphsOk = menu.firstGlyphFrameMs < GlyphFrameTargetMs;
    notes.Add($"d) menu       first frame with 200 new CJK characters: {menu.firstGlyphFrameMs:0.0} ms (a plain frame {menu.plainFrameMs:0.00} ms; target < {GlyphFrameTargetMs:0} ms){(glyphsOk ? "" : "  (missed)")}");
    failed |= !glyphsOk;
}

Console.WriteLine();
Console.WriteLine($"{"part",-12} {"case",-42} {"ours",10} {"bare",10} {"unit",-9} {"ratio",6} {"target",7}");
foreach (var row in rows)
{
    bool ok = row.Ratio <= row.Target;
    failed |= !ok;
    Console.WriteLine($"{row.Part,-12} {row.Name,-42} {row.Ours,10:0.000} {row.Bare,10:0.000} {row.Unit,-9} {row.Ratio,6:0.00} {"<= " + row.Target.ToString("0.0"),7}{(ok ? "" : "  (missed)")}");
}
foreach (var n in notes) Console.WriteLine(n);
// The play frame's garbage: the regression check for per-frame allocations.
if (playAllocKiB is double kib)
{
    Console.WriteLine($"{"c) play",-12} {PlaySceneBenchmark.AllocationLine(kib)} (target <= {PlaySceneBenchmark.AllocationTargetKiB:0} KiB)");
    failed |= kib > PlaySceneBenchmark.AllocationTargetKiB;
}
if (render is null) Console.WriteLine("b) to d): skipped, no display (run under xvfb-run)");
StorageBenchmark.Print();
if (check && failed) { Console.WriteLine("check: a row missed its target"); return 1; }
return 0;

internal sealed record Row(string Part, string Name, double Ours, double Bare, string Unit, double Target)
{
    public double Ratio => Ours / Bare;
}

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
            for (int i = 0; i < 200; i++) { EngineFrame(); LineExFrame(); }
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
