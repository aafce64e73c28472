using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using CustomLevel;
using Services;
using Levels;
using Penvale.Engine;
using Penvale.Game;
using TessorGames.Storage;

namespace Penvale.Benchmark;

/// <summary>
/// (f) a save as the game makes it: a value changes in the save manager, which builds its document (the
/// player's custom levels among it, 10 KB and 1 MB) and has the store write the preferences file atomically,
/// against a direct program that keeps the same data, serialises it with System.Text.Json and writes it with
/// the same durability (temporary file, flush to disk, rename, folder sync); (g) building a level file of
/// 1,000, 10,000 and 50,000 boxes (parse, build, first frame), whose time per box must stay flat.
/// </summary>
public static class StorageBenchmark
{
    public const double SaveTarget = 2.0;
    public const double LinearTarget = 1.5;

    public sealed record SaveRow(string Size, double OursMs, double BareMs, long OursBytes, long BareBytes, long CompiledWhileTimed);
    public sealed record BuildRow(int Boxes, double Ms, double PerBoxRatio);

    // ---- saves ----------------------------------------------------------------------------

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);

    /// <summary>What the direct program keeps: the same maps and levels the save manager keeps.</summary>
    private sealed class BareSave
    {
        public Dictionary<string, int> ints = new();
        public List<CustomLevelData> customLevels = new();
    }

    public static List<SaveRow> Saves()
    {
        var rows = new List<SaveRow>();
        foreach (var (label, bytes) in new[] { ("10 KB", 10 * 1024), ("1 MB", 1024 * 1024) })
        {
            string dir = Path.Combine(Path.GetTempPath(), "penvale-bench-save-" + Guid.NewGuid().ToString("N"));
            string bareDir = dir + "-bare";
            Directory.CreateDirectory(dir);
            Directory.CreateDirectory(bareDir);
            Layers.Reset();
            var engine = new Engine.Engine(new EngineOptions { DataFolder = dir });
            try
            {
                PlayerPrefsDataManager.Initialize();
                GameSetup.Register(engine);
                engine.Scenes.LoadNow(GameSetup.BootSceneName);
                // The boot holds its saves until the first frames are drawn; past them a save writes at once, as in play.
                engine.Run(3);
                var save = SaveManager.Instance;
                var bare = new BareSave();
                var levels = Levels(bytes);
                save.SaveCustomLevels(levels);
                bare.customLevels = Levels(bytes);
                string file = Path.Combine(bareDir, "save.json");
                var opts = Json.Indented;
                void Ours(int i) => save.SaveInt("COINS", i);
                void Bare(int i)
                {
                    bare.ints["COINS"] = i;
                    byte[] doc = JsonSerializer.SerializeToUtf8Bytes(bare, opts);
                    string tmp = file + ".tmp";
                    using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
                    {
                        fs.Write(doc);
                        fs.Flush(flushToDisk: true);
                    }
                    File.Move(tmp, file, overwrite: true);
                    int fd = open(bareDir, 0);
                    if (fd >= 0) { fsync(fd); close(fd); }
                }
                int rounds = bytes > 100_000 ? 90 : 150;
                // Until nothing new compiles: five saves left our save's methods in their first tiers for the
                // first thirty or so timed rounds, while the serializer's own code comes precompiled.
                int w = 0;
                Measure.WarmUp(() => { Ours(w); Bare(w); w++; }, 5, 30);
                var o = new List<double>(); var b = new List<double>();
                long compiled0 = Measure.CompiledMethods;
                for (int i = 0; i < rounds; i++)
                {
                    // Both sides take turns first; the disk is shared with other programs.
                    var sw = Stopwatch.StartNew();
                    if (i % 2 == 0) { Ours(i); o.Add(sw.Elapsed.TotalMilliseconds); sw.Restart(); Bare(i); b.Add(sw.Elapsed.TotalMilliseconds); }
                    else { Bare(i); b.Add(sw.Elapsed.TotalMilliseconds); sw.Restart(); Ours(i); o.Add(sw.Elapsed.TotalMilliseconds); }
                }
                engine.Prefs.WaitForWrites();
                // The rows must have written what they say: the last value in both files, a document of the size.
                var prefsText = File.ReadAllText(engine.Prefs.FilePath);
                if (!prefsText.Contains("COINS") || new FileInfo(engine.Prefs.FilePath).Length < bytes) throw new InvalidOperationException("our save did not write the document");
                rows.Add(new SaveRow(label, Measure.Median(o), Measure.Median(b), new FileInfo(engine.Prefs.FilePath).Length, new FileInfo(file).Length, Measure.CompiledMethods - compiled0));
            }
            finally
            {
                engine.Shutdown();
                try { Directory.Delete(dir, true); } catch { }
                try { Directory.Delete(bareDir, true); } catch { }
            }
        }
        return rows;
    }

    /// <summary>Player-made levels adding up to about the given size of JSON.</summary>
    private static List<CustomLevelData> Levels(int bytes)
    {
        var list = new List<CustomLevelData>();
        int size = 0, n = 0;
        while (size < bytes)
        {
            var l = new CustomLevelData { uniqueId = "level-" + n, levelName = "关卡 " + n };
            for (int e = 0; e < 8; e++) l.elements.Add(new CustomLevelData.LevelElementData { elementType = "Block", position = new System.Numerics.Vector2(n * 0.5f + e, 1.25f) });
            list.Add(l);
            size += JsonSerializer.SerializeToUtf8Bytes(l, Json.Indented).Length;
            n++;
        }
        return list;
    }

    // ---- level build ------------------------------------------------------------------------

    public static List<BuildRow> Builds()
    {
        var builds = LevelBuilds();
        double first = builds[0].ms / builds[0].boxes;
        return builds.Select(x => new BuildRow(x.boxes, x.ms, x.ms / x.boxes / first)).ToList();
    }

    /// <summary>
    /// The same builds in processes of their own (this program with --level-builds), five of them, each size's
    /// figures the median over the processes. In this process, after the other parts, the heap and the
    /// collector's budgets are theirs (the row read 1.8 to 3.5 at 50,000 boxes where alone it read under 1.5),
    /// and a process's 1,000-box figure is one of two (about 2 or 3 to 5 µs a box, from start to start), which
    /// moved the ratio by a third from run to run.
    /// </summary>
    public static List<BuildRow> BuildsInOwnProcesses(int processes = 5)
    {
        var runs = Enumerable.Range(0, processes).Select(_ => BuildsInOwnProcess()).ToList();
        double Median(IEnumerable<double> xs) { var a = xs.Order().ToArray(); return a[a.Length / 2]; }
        return runs[0].Select((first, k) => new BuildRow(first.Boxes, Median(runs.Select(r => r[k].Ms)), Median(runs.Select(r => r[k].PerBoxRatio)))).ToList();
    }

    private static List<BuildRow> BuildsInOwnProcess()
    {
        var psi = new System.Diagnostics.ProcessStartInfo(ColdStart.BareProgram(), "--level-builds") { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = System.Diagnostics.Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var rows = new List<BuildRow>();
        foreach (var line in output.Split('\n'))
        {
            var f = line.Trim().Split(' ');
            if (f.Length == 4 && f[0] == "build")
                rows.Add(new BuildRow(int.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[2], CultureInfo.InvariantCulture), double.Parse(f[3], CultureInfo.InvariantCulture)));
        }
        if (p.ExitCode != 0 || rows.Count == 0) throw new InvalidOperationException("the level builds' process failed: " + output);
        return rows;
    }

    /// <summary>What <see cref="BuildsInOwnProcesses"/> reads: one line a size.</summary>
    public static int PrintBuilds()
    {
        foreach (var b in Builds())
            Console.WriteLine(FormattableString.Invariant($"build {b.Boxes} {b.Ms:R} {b.PerBoxRatio:R}"));
        return 0;
    }

    private static List<(int boxes, double ms)> LevelBuilds()
    {
        var result = new List<(int, double)>();
        string dir = Path.Combine(Path.GetTempPath(), "penvale-bench-level");
        Layers.Reset();
        var engine = new Engine.Engine(new EngineOptions { DataFolder = dir });
        PlayerPrefsDataManager.Initialize();
        GameSetup.Register(engine);
        double BuildOnce(string text)
        {
            var sw = Stopwatch.StartNew();
            var model = LevelLoader.ParseText(text, "bench.json", engine.Resources);
            var root = LevelLoader.Build(model, null, engine.Resources);
            engine.RunFrame(1f / 60f); // the first frame: start callbacks, the first physics step
            double ms = sw.Elapsed.TotalMilliseconds;
            SceneObject.DestroyImmediate(root); // not timed
            // Nor is collecting what the teardown left: otherwise a round pays for the round before it.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            return ms;
        }
        // Warm until the builds stop getting faster, not only until nothing new compiles: the hot per-box
        // methods wait in instrumented code until the runtime promotes them, and a quiet compile count passed
        // while they waited, so one process in two timed its 1,000 boxes with slower code than its larger
        // builds then got, which made the ratio look better than the game scales.
        string warm = BoxLevel(1_000);
        WarmUntilSteady(() => BuildOnce(warm));
        // Medians of several builds at every size: one build of 50,000 boxes moved the row by half its target.
        foreach (var (boxes, rounds) in new[] { (1_000, 7), (10_000, 5), (50_000, 3) })
        {
            string text = BoxLevel(boxes);
            var times = Enumerable.Range(0, rounds).Select(_ => BuildOnce(text)).Order().ToArray();
            result.Add((boxes, times[rounds / 2]));
        }
        engine.Shutdown();
        return result;
    }

    private static void WarmUntilSteady(Func<double> build)
    {
        double best = double.MaxValue;
        int steady = 0;
        for (int batch = 0; batch < 40 && steady < 3; batch++)
        {
            long before = Measure.CompiledMethods;
            var times = Enumerable.Range(0, 5).Select(_ => build()).Order().ToArray();
            // Longer than the runtime's tier-up delay, so what became hot is promoted before the next batch.
            Thread.Sleep(250);
            double median = times[2];
            steady = Measure.CompiledMethods == before && median >= best * 0.97 ? steady + 1 : 0;
            best = Math.Min(best, median);
        }
    }

    private static string BoxLevel(int boxes)
    {
        var sb = new StringBuilder("{\"objects\":[");
        for (int i = 0; i < boxes; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"box\":[0.5,0.5],\"body\":\"static\",\"layer\":\"StaticBlock\",\"position\":[")
              .Append((i % 300 * 0.6f).ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append((i / 300 * 0.6f).ToString(CultureInfo.InvariantCulture)).Append("]}");
        }
        return sb.Append("]}").ToString();
    }
}
