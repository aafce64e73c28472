using System.Diagnostics;
using System.Numerics;
using System.Text;
using Levels;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.UI;
using Penvale.Game;
using Raylib_cs;
using Session;
using TessorGames.Storage;

namespace Penvale.Benchmark;

/// <summary>
/// The game's real screens in a real window, booted as the program boots them: the title, the mode hub, the
/// campaign's level grid (60 levels) and shipped campaign levels with their hint strokes drawn and the cars
/// driving. Each against a bare raylib program that replays the shapes our frame drew (strokes as cached
/// strips, one triangle strip each) and, in levels, steps a bare Aether clone of the level's bodies as often
/// as ours steps. Figures: main-thread CPU per frame (ours / bare), garbage per frame; and on the title the
/// first frame that shows 200 Chinese characters no text has used before.
/// </summary>
public static class ScreenBenchmark
{
    private const int Width = 1280, Height = 720, Rounds = 7, FramesPerRound = 15;

    /// <summary>Timed passes over every screen, each on fresh boots; a row is the pass with the median ratio (PENVALE_BENCH_PASSES sets another count).</summary>
    public static readonly int TimedPasses = int.TryParse(Environment.GetEnvironmentVariable("PENVALE_BENCH_PASSES"), out int n) && n > 0 ? n : 9;
    private const float Dt = 0.02f;

    public sealed record Result(string Name, Measure.Side Ours, Measure.Side Bare, double AllocKiB, long CompiledWhileTimed, int BareShapes, string SceneSeen, Activity? OursWorld, Activity? BareWorld, bool LevelEnded, double LayoutPassesPerFrame)
    {
        public double Ratio => Ours.Cpu / Math.Max(1e-6, Bare.Cpu);
        /// <summary>The ratios of every timed pass, least first (the row's own is their median).</summary>
        public double[] PassRatios { get; init; } = [];
        /// <summary>Each timed pass's CPU per frame, ours then bare, in the order the passes ran.</summary>
        public (double ours, double bare)[] PassCpu { get; init; } = [];
    }

    public static readonly string[] Levels = (Environment.GetEnvironmentVariable("PENVALE_BENCH_LEVELS") ?? "Campaign/C01,Campaign/C02,Campaign/C05").Split(',');

    /// <summary>Every screen row, then the first frame with new characters (ms, three sets, the median; and the atlases filled).</summary>
    public static (List<Result> rows, double cjkMs, int cjkAtlases)? Run()
    {
        if (DesktopHost.DisplayProblem() is not null) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Penvale screens benchmark");
        Raylib.SetTargetFPS(0);
        var rows = new List<Result>();
        double cjk = double.NaN;
        int atlases = 0;
        try
        {
            var renderer = new RaylibRenderer();
            // A throw-away pass over every screen first, played as long as the timed pass plays it, so the timed
            // pass runs compiled code from the start: a level reaches new code (new contacts, the goal) as the
            // cars drive on, and a shorter first pass left those methods to be compiled while timed.
            // Then the timed passes: a screen's ratio moved by a tenth between single passes on unchanged code
            // (the bare side alone by a third), and a median of three still moved a level's row by 0.08 from
            // run to run, so each row is the pass with the median ratio of several, each pass on a fresh boot, the
            // ratios kept beside it. Five were not enough: the passes of one level in one run ranged over
            // 1.01-1.20 (fifteen of them, interleaved rounds in each), and a run's median of five moved by 0.04
            // either way from run to run; nine narrow that by a third, at 40 s more.
            var passes = new List<List<Result>>();
            foreach (bool timed in new[] { false }.Concat(Enumerable.Repeat(true, TimedPasses)))
            {
                var pass = new List<Result>
                {
                    Menu(renderer, "title", SceneLoader.MainMenuScene, null, timed),
                    Menu(renderer, "mode hub", SceneLoader.ModeSelectScene, () => SceneLoader.Instance.LoadModeSelect(), timed),
                    Menu(renderer, "level grid (60 levels)", SceneLoader.LevelSelectScene, () => SceneLoader.Instance.LoadLevelSelect(), timed),
                };
                foreach (var level in Levels) pass.Add(Level(renderer, level, timed));
                if (timed) passes.Add(pass);
            }
            for (int k = 0; k < passes[0].Count; k++)
            {
                var ofRow = passes.Select(p => p[k]).OrderBy(r => r.Ratio).ToList();
                // The checks hold for every pass: the most garbage and compiling of any, the least activity, any end.
                rows.Add(ofRow[ofRow.Count / 2] with
                {
                    PassRatios = ofRow.Select(r => r.Ratio).ToArray(),
                    PassCpu = passes.Select(p => (p[k].Ours.Cpu, p[k].Bare.Cpu)).ToArray(),
                    AllocKiB = ofRow.Max(r => r.AllocKiB),
                    CompiledWhileTimed = ofRow.Max(r => r.CompiledWhileTimed),
                    BareShapes = ofRow.Min(r => r.BareShapes),
                    OursWorld = ofRow.Aggregate((Activity?)null, (a, r) => r.OursWorld is not { } w ? a : a is { } x ? x.Min(w) : w),
                    BareWorld = ofRow.Aggregate((Activity?)null, (a, r) => r.BareWorld is not { } w ? a : a is { } x ? x.Min(w) : w),
                    LevelEnded = ofRow.Any(r => r.LevelEnded),
                });
            }
            (cjk, atlases) = FirstFrameWithNewCharacters(renderer);
            renderer.Dispose();
        }
        finally
        {
            RaylibText.UnloadAll();
            Raylib.CloseWindow();
        }
        return (rows, cjk, atlases);
    }

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "penvale-bench-screen-" + Guid.NewGuid().ToString("N"));

    /// <summary>The program's boot on a fresh data folder (as Penvale.Desktop does it), drawn into this window.</summary>
    private static Engine.Engine Boot(RaylibRenderer renderer, string folder, LevelRequest? level)
    {
        Layers.Reset();
        var engine = new Engine.Engine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, DataFolder = folder });
        engine.Renderer = renderer;
        if (level is { } l) GameSetup.Register(engine, l); else GameSetup.Register(engine);
        engine.Scenes.LoadNow(GameSetup.BootSceneName);
        return engine;
    }

    private static void Frame(Engine.Engine engine, RaylibRenderer renderer) =>
        engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); FrameRenderer.DrawFrame(engine, renderer); Raylib.EndDrawing(); });

    private static void Until(Engine.Engine engine, RaylibRenderer renderer, Func<bool> done, string what)
    {
        for (int i = 0; i < 2000 && !done(); i++) Frame(engine, renderer);
        if (!done()) throw new InvalidOperationException($"{what} did not happen within 2,000 frames");
    }

    private static Result Menu(RaylibRenderer renderer, string name, string scene, Action? open, bool timed)
    {
        string folder = TempFolder();
        var engine = Boot(renderer, folder, null);
        try
        {
            Until(engine, renderer, () => engine.Scenes.ActiveScene.Name == SceneLoader.MainMenuScene, "the title");
            if (open is not null)
            {
                open();
                Until(engine, renderer, () => engine.Scenes.ActiveScene.Name == scene, name);
            }
            // The screen's opening animations play out first: the row is the screen the player looks at.
            for (int i = 0; i < 90; i++) Frame(engine, renderer);
            return Compare(engine, renderer, name, timed, bare: null, world: null);
        }
        finally { engine.Shutdown(); try { Directory.Delete(folder, true); } catch { } }
    }

    private static Result Level(RaylibRenderer renderer, string level, bool timed)
    {
        string folder = TempFolder();
        var path = LevelLoader.ResolveLevelPath(level);
        var engine = Boot(renderer, folder, LevelRequest.ByPath(path));
        try
        {
            Until(engine, renderer, () => LevelManager.Instance?.currentLevel is not null, "level " + level);
            for (int i = 0; i < 10; i++) Frame(engine, renderer);
            var lm = LevelManager.Instance!;
            var root = lm.currentLevel!;
            var pen = SceneObject.FindObjectOfType<PlayWorld.Penvale>()!;
            // The level's own solution, drawn as the pen draws strokes, so the cars drive across the level.
            foreach (var pts in lm.HintStrokes())
            {
                var o = new SceneObject("Line", root) { LayerName = GameLayers.Penvale };
                o.AddComponent<LineRenderer>(r => { r.Material = pen.lineMat; r.UseWorldSpace = false; r.Width = 0.2f; r.RoundCaps = true; r.RoundJoins = true; r.SortingOrder = Ui.SortingOrders.DrawnLine; r.SetPositions(pts); });
                o.AddComponent<EdgeCollider>(e => { e.SetPoints(pts); e.Material = pen.groundMat; });
            }
            Frame(engine, renderer);
            foreach (var b in SceneObject.FindObjectsOfType<PlayWorld.StartButton>()) b.StartCar();
            for (int i = 0; i < 10; i++) Frame(engine, renderer);
            var bare = new PlaySceneBenchmark.BareWorld(engine.Physics.World);
            return Compare(engine, renderer, "level " + level, timed, bare, engine.Physics.World);
        }
        finally { engine.Shutdown(); try { Directory.Delete(folder, true); } catch { } }
    }

    /// <summary>Plays the level's opening seconds again and again with ours only (for a profiler).</summary>
    public static void Soak(string level, int times)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Penvale soak");
        Raylib.SetTargetFPS(0);
        var renderer = new RaylibRenderer();
        for (int i = 0; i < times; i++) Level(renderer, level, timed: false);
        renderer.Dispose();
        RaylibText.UnloadAll();
        Raylib.CloseWindow();
    }

    private static Result Compare(Engine.Engine engine, RaylibRenderer renderer, string name, bool timed, PlaySceneBenchmark.BareWorld? bare, nkast.Aether.Physics2D.Dynamics.World? world)
    {
        var replay = new BareReplay(renderer);
        engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); replay.Record(() => FrameRenderer.DrawFrame(engine, replay)); Raylib.EndDrawing(); });
        string sceneSeen = engine.Scenes.ActiveScene.Name;
        double bareClock = bare is null ? 0 : engine.Clock.ScaledSeconds - engine.Clock.FixedSeconds;
        if (bare is not null) bare = new PlaySceneBenchmark.BareWorld(world!);
        var oursSeen = Activity.None; var bareSeen = Activity.None;
        bool ended = false;
        // Both sides look their car up the same way (a set made once): the check is the benchmark's work, not the game's.
        Func<nkast.Aether.Physics2D.Dynamics.Body, bool>? oursIsCar = null, bareIsCar = null;
        if (world is not null && bare is not null)
        {
            oursIsCar = world.BodyList.Where(PlaySceneBenchmark.IsOurCar).ToHashSet().Contains;
            bareIsCar = bare.IsCar;
        }
        void Ours()
        {
            Frame(engine, renderer);
            if (world is not null) oursSeen = oursSeen.Min(Activity.Of(world, oursIsCar!));
        }
        void Bare()
        {
            if (bare is not null)
            {
                bareClock += 1.0 / 60.0;
                while (bareClock >= Dt) { bare.Step(Dt); bareClock -= Dt; }
                bareSeen = bareSeen.Min(Activity.Of(bare.World, bareIsCar!));
            }
            Raylib.BeginDrawing();
            replay.Replay();
            Raylib.EndDrawing();
        }
        // Until the runtime stops compiling (short batches: the cars must still be on their way when timed).
        Measure.WarmUp(() => { Ours(); Bare(); }, 4, 10);
        if (timed && Environment.GetEnvironmentVariable("PENVALE_BENCH_SPLIT") == "1")
        {
            // Where a frame's time goes (printed only): the frame without drawing, and the drawing alone.
            var split = Measure.Rounds([() => engine.RunFrame(1f / 60f), () => { Raylib.BeginDrawing(); FrameRenderer.DrawFrame(engine, renderer); Raylib.EndDrawing(); }, Bare], 5, 15);
            Console.WriteLine($"split {name}: update {split.sides[0].Cpu:0.000} ms, draw {split.sides[1].Cpu:0.000} ms, bare {split.sides[2].Cpu:0.000} ms CPU");
            var mute = new BareReplay(renderer) { Mute = true };
            var walk = Measure.Rounds([() => FrameRenderer.DrawFrame(engine, mute)], 5, 15);
            Console.WriteLine($"split {name}: the engine's walk over the frame alone {walk.sides[0].Cpu:0.000} ms CPU");
        }
        // Garbage first, while the cars are still on their way.
        double alloc = Measure.AllocatedKiB(() => Frame(engine, renderer), 30);
        int passes0 = UiLayout.Passes;
        var sides = Measure.Rounds([Ours, Bare], Rounds, FramesPerRound);
        double passes = (UiLayout.Passes - passes0) / (double)(sides.sides[0].CpuMs.Count * FramesPerRound);
        if (LevelManager.Instance is { } lm && bare is not null) ended = lm.levelCompleted || lm.HasFailed;
        int shapes = replay.Count;
        replay.Unload();
        return new Result(name, sides.sides[0], sides.sides[1], alloc, sides.compiled, shapes, sceneSeen,
            world is null ? null : oursSeen, bare is null ? null : bareSeen, ended, passes);
    }

    private static (double ms, int atlases) FirstFrameWithNewCharacters(RaylibRenderer renderer)
    {
        string folder = TempFolder();
        var engine = Boot(renderer, folder, null);
        try
        {
            Until(engine, renderer, () => engine.Scenes.ActiveScene.Name == SceneLoader.MainMenuScene, "the title");
            for (int i = 0; i < 60; i++) Frame(engine, renderer);
            var canvas = SceneObject.FindObjectsOfType<Canvas>().Where(c => c.IsRootCanvas).OrderByDescending(c => c.SortingOrder).First();
            var label = UiBuild.Text("News", canvas.Owner, "", 26, new Vector2(1200, 240), Vector2.Zero);
            for (int i = 0; i < 5; i++) Frame(engine, renderer);
            var firsts = new List<double>();
            int builds0 = RaylibText.AtlasBuilds;
            for (int set = 0; set < 3; set++)
            {
                label.Text = UnseenCharacters(200);
                var sw = Stopwatch.StartNew();
                Frame(engine, renderer);
                firsts.Add(sw.Elapsed.TotalMilliseconds);
                for (int i = 0; i < 10; i++) Frame(engine, renderer);
            }
            return (Measure.Median(firsts), RaylibText.AtlasBuilds - builds0);
        }
        finally { engine.Shutdown(); try { Directory.Delete(folder, true); } catch { } }
    }

    // Common characters from the middle of the CJK block that no text has announced yet.
    private static int nextCandidate = 0x5F00;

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
}
