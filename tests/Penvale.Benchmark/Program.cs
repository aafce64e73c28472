/*
 * Measures each lettered part in turn and turns the figures into one table and an exit code. Flags
 * that select another job return before any part runs. The parts add to the shared lists of rows
 * and notes, and Fail sets a shared flag when the two sides did not do equal work. Judging comes
 * last: the print loop compares each row with its limit and adds misses to that same flag. The
 * render part below opens its own window, records one frame's shapes and then times engine, replay
 * and empty frames in turns.
 */
using System.Diagnostics;
using Activity = Penvale.Benchmark.Activity;
using System.Numerics;
using Penvale.Benchmark;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Raylib_cs;

// Penvale benchmark: our engine and game against the same work done straight on the libraries (bare Aether,
// bare raylib, a bare Raylib-cs window, a direct save), side by side with the ratio ours / bare and the target
// of each row. Every timed row warms both sides until the runtime stops compiling, alternates which side runs
// first, and checks that the timed work is the work it names (awake bodies and contacts in the steps, the
// screen it says, the same shapes); --check exits 1 when a row misses its target or a check fails.
// --profile breaks the play frame down; --shot FILE.png saves the measured pictures; --only a,b,... runs
// those parts.

Log.EchoToConsole = Environment.GetEnvironmentVariable("PENVALE_BENCH_LOG") == "1";
// The network clock's probe sites point at a closed loopback port, here and in the programs started from here:
// the game runs as it does offline and nothing leaves the machine.
Environment.SetEnvironmentVariable("PENVALE_TIME_PROBES", "http://127.0.0.1:9/");
// This mode makes the process the bare window program itself, so it is tested before the other
// flags. A missing number counts as 1; a following argument that is not an integer throws.
int bareAt = Array.IndexOf(args, "--bare-window");
if (bareAt >= 0) return ColdStart.BareWindow(bareAt + 1 < args.Length ? int.Parse(args[bareAt + 1]) : 1);
if (args.Length == 3 && args[0] == "--soak") { ScreenBenchmark.Soak(args[1], int.Parse(args[2])); return 0; }
// Matches only as the sole argument; together with another flag it is ignored and the normal run
// goes ahead.
if (args.Length == 1 && args[0] == "--level-builds") return StorageBenchmark.PrintBuilds();
if (args.Length == 1 && args[0] == "--profile") { PlaySceneBenchmark.Profile(); return 0; }
bool check = args.Contains("--check");
int shotAt = Array.IndexOf(args, "--shot");
// When the flag comes last with no file name, shot stays null and no pictures are saved.
string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
int onlyAt = Array.IndexOf(args, "--only");
// Null selects all parts. Names are matched exactly and not trimmed: "a,c" selects a and c, but
// "a, c" given as one argument holds " c", which matches nothing.
var only = onlyAt >= 0 && onlyAt + 1 < args.Length ? args[onlyAt + 1].Split(',').ToHashSet() : null;
bool Part(string p) => only is null || only.Contains(p);

var rows = new List<Row>();
var notes = new List<string>();
bool failed = false;
// DisplayProblem returns null when a window can be opened. Without a display the physics steps,
// saves and level builds still run.
bool display = DesktopHost.DisplayProblem() is null;

// Most of these are limits on ours / bare. GarbageTargetKiB and GlyphFrameTargetMs are plain
// limits in their own unit and go in the Bare column of Absolute rows.
const double PhysicsTarget = 1.2, FrameTarget = 1.2, RenderTarget = 1.3, ScreenTarget = 1.1, GarbageTargetKiB = 1.0,
    ColdStartTarget = 2.0, MemoryTarget = 1.3, GlyphFrameTargetMs = 20;
const float CarTolerance = PlaySceneBenchmark.CarTolerance;

// Records the reason and lets the run go on, so the table is still printed; the exit code changes
// only under --check.
void Fail(string why) { notes.Add("FAILED CHECK: " + why); failed = true; }

void Equal(string row, float carGap)
{
    // NaN needs its own test because NaN > CarTolerance is false. BareWorld.PositionOf returns NaN
    // when the car has no clone.
    if (float.IsNaN(carGap) || carGap > CarTolerance) Fail($"{row}: the two cars ended {carGap:0.000} m apart (more than {CarTolerance} m): not the same work");
}

void Live(string row, Activity ours, Activity bare)
{
    notes.Add($"{row}: timed steps saw ours {ours}; bare {bare}");
    if (!ours.Live || !bare.Live) Fail($"{row}: a timed step had no awake body, no contact or the car in the air: an idle world");
}

void Compiled(string row, long n)
{
    notes.Add($"{row}: {n} methods compiled during the timed rounds");
}

if (Part("a"))
    foreach (var r in PhysicsBenchmark.Run())
    {
        rows.Add(new Row("a) physics", r.Name, r.EngineMicros, r.AetherMicros, "µs/step", PhysicsTarget));
        Equal("a) " + r.Name, r.CarGap);
        Live("a) " + r.Name, r.Ours, r.Bare);
        Compiled("a) " + r.Name, r.CompiledWhileTimed);
    }

if (Part("b") && display && RenderBenchmark.Run(segments: 2000, shot) is { } render)
    rows.Add(new Row("b) render", "frame, stroke of 2,000 segs (above empty)", render.ours, render.bare, "ms/frame", RenderTarget));

// Stays null when the 2,000-segment frame was not measured, which skips the allocation line and
// its check at the end.
double? playAllocKiB = null;
// An exception becomes a failed check, so rows already added are kept and the later parts still
// run.
if (Part("c"))
    try
    {
        var (pe, pa, pgap, po, pb, pc) = PlaySceneBenchmark.MeasurePhysics();
        rows.Add(new Row("c) play", "physics step, level + 2,000 stroke segs", pe, pa, "µs/step", PhysicsTarget));
        Equal("c) play physics", pgap);
        Live("c) play physics", po, pb);
        Compiled("c) play physics", pc);
        if (display)
            foreach (int segments in new[] { 2000, 10000, 30000 })
            {
                // Gives each size its own picture: out.png becomes out.play2000.png for 2,000
                // segments.
                string? playShot = shot is null ? null : Path.ChangeExtension(shot, $".play{segments}.png");
                // Null means no display, which would hold for the larger sizes too, so the loop
                // ends. Only the first size plays an untimed run, since methods compiled there
                // stay compiled for the later ones.
                if (PlaySceneBenchmark.MeasureFrame(segments, playShot, throwAwayRunFirst: segments == 2000) is not { } pf) break;
                // The empty frame is taken off both sides so that the shared clear and swap do not
                // hide a difference. With ours 1.4, bare 1.3 and empty 0.3 the ratio is 1.1 / 1.0
                // = 1.10, where whole frames would give 1.08.
                rows.Add(new Row("c) play", $"frame, level + {segments:N0} segs (above empty)", pf.Ours.Cpu - pf.Empty.Cpu, pf.Bare.Cpu - pf.Empty.Cpu, "ms CPU", FrameTarget));
                notes.Add($"c) play frame {segments:N0}: whole frames ours {pf.Ours.Cpu:0.000} / bare {pf.Bare.Cpu:0.000} / empty {pf.Empty.Cpu:0.000} ms CPU (wall {pf.Ours.Wall:0.000} / {pf.Bare.Wall:0.000} / {pf.Empty.Wall:0.000}); bare replays {pf.BareShapes} shapes; {pf.CompiledWhileTimed} methods compiled while timed");
                if (segments == 2000) playAllocKiB = pf.AllocKiB;
            }
    }
    catch (Exception ex) { Fail("c) play: " + ex.Message); }

double? cjkMs = null;
if (Part("d") && display)
    try
    {
        if (ScreenBenchmark.Run() is { } screens)
        {
            foreach (var r in screens.rows)
            {
                rows.Add(new Row("d) screen", r.Name + " (main-thread CPU)", r.Ours.Cpu, r.Bare.Cpu, "ms CPU", ScreenTarget));
                // For an Absolute row the limit stands in Bare, and the 1.0 passed as Target is
                // not used.
                rows.Add(new Row("d) garbage", r.Name, r.AllocKiB, GarbageTargetKiB, "KiB/frame", 1.0, Absolute: true));
                notes.Add($"d) {r.Name}: scene {r.SceneSeen}, bare replays {r.BareShapes} shapes, wall ours {r.Ours.Wall:0.000} / bare {r.Bare.Wall:0.000} ms, {r.CompiledWhileTimed} methods compiled while timed, {r.LayoutPassesPerFrame:0.00} layout passes per frame; ratios of the {r.PassRatios.Length} passes {string.Join(" ", r.PassRatios.Select(x => x.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))}");
                notes.Add($"d) {r.Name}: each pass in the order run, ours/bare ms CPU {string.Join(" ", r.PassCpu.Select(x => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{x.ours:0.000}/{x.bare:0.000}")))}");
                if (r.BareShapes < 5) Fail($"d) {r.Name}: the bare side replays only {r.BareShapes} shapes: not the screen");
                // Only screens that report activity for both worlds get the idle-world and
                // level-end checks.
                if (r.OursWorld is { } ow && r.BareWorld is { } bw)
                {
                    Live("d) " + r.Name, ow, bw);
                    if (r.LevelEnded) Fail($"d) {r.Name}: the level ended during the timed frames (its end panel is other work)");
                }
            }
            cjkMs = screens.cjkMs;
            // Measured with the screens, so this row appears under --only d and not under --only
            // e.
            rows.Add(new Row("e) text", $"first frame with 200 new CJK chars ({screens.cjkAtlases} atlases new)", screens.cjkMs, GlyphFrameTargetMs, "ms", 1.0, Absolute: true));
        }
    }
    catch (Exception ex) { Fail("d) screens: " + ex.Message); }

if (Part("e") && display)
    try
    {
        var (co, cb, cos, cbs) = ColdStart.StartUp();
        rows.Add(new Row("e) start", "process start to first title pixel", co, cb, "ms", ColdStartTarget));
        notes.Add($"e) cold start: spread of five starts ours {cos:0} ms, bare {cbs:0} ms");
        notes.Add($"e) the game started: {ColdStart.GameProgram()}");
        // A NaN figure already misses its row, as NaN <= target is false; this adds the reason.
        if (double.IsNaN(co) || double.IsNaN(cb)) Fail("e) cold start: the first pixel was never seen");
        var (mo, mb) = ColdStart.PeakMemory();
        rows.Add(new Row("e) memory", "peak RSS, title after 300 frames", mo, mb, "MiB", MemoryTarget));
    }
    catch (Exception ex) { Fail("e) start: " + ex.Message); }

if (Part("f"))
    foreach (var s in StorageBenchmark.Saves())
    {
        rows.Add(new Row("f) save", $"save, {s.Size} document, vs direct atomic", s.OursMs, s.BareMs, "ms/save", StorageBenchmark.SaveTarget));
        notes.Add($"f) save {s.Size}: files written ours {s.OursBytes:N0} B, bare {s.BareBytes:N0} B; {s.CompiledWhileTimed} methods compiled while timed");
    }

// Bare is worked back from the ratio so that Row.Ratio returns PerBoxRatio. 10,000 boxes in 30 ms
// are 3 µs per box; with a PerBoxRatio of 1.5 the bare column shows 2 µs.
if (Part("g"))
    foreach (var b in StorageBenchmark.BuildsInOwnProcesses())
        rows.Add(new Row("g) level", $"build {b.Boxes:N0} boxes, per box vs 1,000", b.Ms / b.Boxes * 1000, b.Ms / b.Boxes * 1000 / b.PerBoxRatio, "µs/box", StorageBenchmark.LinearTarget));

Console.WriteLine();
Console.WriteLine($"{"part",-12} {"case",-52} {"ours",10} {"bare",10} {"unit",-9} {"ratio",6} {"target",8}");
foreach (var row in rows)
{
    // A figure equal to its limit passes, and NaN fails either way.
    bool ok = row.Absolute ? row.Ours <= row.Bare : row.Ratio <= row.Target;
    // Or-ing keeps failures that the checks recorded before the table.
    failed |= !ok;
    string target = row.Absolute ? "<= " + row.Bare.ToString("0.#") : "<= " + row.Target.ToString("0.0");
    string bare = row.Absolute ? "" : row.Bare.ToString("0.000");
    string ratio = row.Absolute ? "" : row.Ratio.ToString("0.00");
    Console.WriteLine($"{row.Part,-12} {row.Name,-52} {row.Ours,10:0.000} {bare,10} {row.Unit,-9} {ratio,6} {target,8}{(ok ? "" : "  (missed)")}");
}
foreach (var n in notes) Console.WriteLine(n);
if (playAllocKiB is double kib)
{
    Console.WriteLine($"{"c) play",-12} {PlaySceneBenchmark.AllocationLine(kib)} (target <= {PlaySceneBenchmark.AllocationTargetKiB:0} KiB)");
    // Must run before the exit code is chosen, because this limit has no row in the table.
    failed |= kib > PlaySceneBenchmark.AllocationTargetKiB;
}
if (!display) Console.WriteLine("b) to e): skipped, no display (run under xvfb-run)");
if (check && failed) { Console.WriteLine("check: a row missed its target"); return 1; }
return 0;

/// <summary>A row: ours against bare (or, when Absolute, a figure against the limit in Bare).</summary>
internal sealed record Row(string Part, string Name, double Ours, double Bare, string Unit, double Target, bool Absolute = false)
{
    public double Ratio => Ours / Bare;
}

internal static class RenderBenchmark
{
    private const int Width = 1280, Height = 720, Rounds = 7, FramesPerRound = 30;

    /// <summary>A long stroke drawn by our renderer and by a bare replay of its shapes (cached strip), in ms CPU above an empty frame.</summary>
    public static (double ours, double bare)? Run(int segments, string? shot)
    {
        if (DesktopHost.DisplayProblem() is not null) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Penvale benchmark");
        // Zero lifts the frame cap, so EndDrawing does not wait to hold a frame rate.
        Raylib.SetTargetFPS(0);
        try
        {
            var engine = new Engine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
            var renderer = new RaylibRenderer();
            engine.Renderer = renderer;
            // Half the view height is 5 units, so 720 pixels cover 10 units and a unit is 72
            // pixels. At 16:9 the view reaches about 8.9 units to each side, which holds the whole
            // stroke.
            var cam = new SceneObject("Cam") { Tag = Camera.MainTag }.AddComponent<Camera>(c => { c.OrthographicSize = 5; c.BackgroundColor = new Penvale.Engine.Color(0.96f, 0.93f, 0.86f); });
            var line = new SceneObject("Stroke").AddComponent<LineRenderer>(l => { l.Width = 0.08f; l.Color = new Penvale.Engine.Color(0.2f, 0.2f, 0.3f); });
            line.SetPositions(Wave(segments));
            var bg = RaylibRenderer.ToRl(cam.BackgroundColor);
            var replay = new BareReplay(renderer);

            void EngineFrame() => engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); FrameRenderer.DrawFrame(engine, renderer); Raylib.EndDrawing(); });
            void BareFrame() { Raylib.BeginDrawing(); replay.Replay(); Raylib.EndDrawing(); }
            void EmptyFrame() { Raylib.BeginDrawing(); Raylib.ClearBackground(bg); Raylib.EndDrawing(); }

            // Saved before EndDrawing swaps the buffers, and ahead of the timed rounds so that
            // writing the file is not measured.
            if (shot is not null)
                engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); FrameRenderer.DrawFrame(engine, renderer); DesktopHost.SaveScreenshot(shot); Raylib.EndDrawing(); });
            // Must come before the warm-up, since BareFrame replays what is recorded here. The
            // stroke and camera do not change, so one recording serves all the rounds.
            engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); replay.Record(() => FrameRenderer.DrawFrame(engine, replay)); Raylib.EndDrawing(); });
            Measure.WarmUp(() => { EngineFrame(); BareFrame(); EmptyFrame(); }, 30, 20);
            // The order of this list fixes the indexes used below: 0 ours, 1 bare, 2 empty.
            var (sides, _) = Measure.Rounds([EngineFrame, BareFrame, EmptyFrame], Rounds, FramesPerRound);
            // Drawing resources are released while the window is still open; the finally block
            // closes it afterwards.
            replay.Unload();
            renderer.Dispose();
            engine.Shutdown();
            return (sides[0].Cpu - sides[2].Cpu, sides[1].Cpu - sides[2].Cpu);
        }
        finally { Raylib.CloseWindow(); }
    }

    // A wavy stroke across the view, like a long hand-drawn line.
    private static List<Vector2> Wave(int segments)
    {
        // A stroke of n segments has n + 1 points.
        var pts = new List<Vector2>(segments + 1);
        for (int i = 0; i <= segments; i++)
        {
            // Runs from 0 to 1, taking x from -8.5 to 8.5. Segments must be at least 1: zero would
            // give 0 / 0, a NaN point.
            float t = i / (float)segments;
            pts.Add(new Vector2(-8.5f + 17f * t, 3.5f * MathF.Sin(t * 40f) * MathF.Cos(t * 7f)));
        }
        return pts;
    }
}
