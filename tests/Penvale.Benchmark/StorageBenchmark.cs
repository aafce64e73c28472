using System.Diagnostics;
using System.Globalization;
using System.Text;
using Levels;
using Penvale.Engine;
using Penvale.Game;
using TessorGames.Storage;

namespace Penvale.Benchmark;

/// <summary>
/// (d) an atomic save of the preferences file holding a save document of 10 KB and of 1 MB, against a
/// plain write of the same bytes (target at most 2); (e) building a level file of 1,000, 10,000 and 50,000
/// boxes (parse, build, first frame), whose time per box must stay flat (linear in colliders).
/// </summary>
public static class StorageBenchmark
{
    public const double SaveTarget = 2.0;
    public const double LinearTarget = 1.5;

    public static void Print()
    {
        Console.WriteLine();
        foreach (var (size, ours, bare) in Saves())
            Console.WriteLine($"{"d) save",-12} {$"atomic save, {size} document vs write",-40} {ours,12:0.000} {bare,12:0.000} {"ms/save",-9} {ours / bare,7:0.00}{(ours / bare <= SaveTarget ? "" : $"  (above {SaveTarget})")}");
        var builds = LevelBuilds();
        double first = builds[0].ms / builds[0].boxes;
        foreach (var (boxes, ms) in builds)
        {
            double perBox = ms / boxes;
            Console.WriteLine($"{"e) level",-12} {$"build {boxes:N0} boxes: ms, µs per box",-40} {ms,12:0.000} {perBox * 1000,12:0.000} {"ms | µs",-9} {perBox / first,7:0.00}{(perBox / first <= LinearTarget ? "" : $"  (above {LinearTarget})")}");
        }
    }

    // ---- saves ----------------------------------------------------------------------------

    private static IEnumerable<(string size, double oursMs, double bareMs)> Saves()
    {
        foreach (var (label, bytes) in new[] { ("10 KB", 10 * 1024), ("1 MB", 1024 * 1024) })
        {
            string dir = Path.Combine(Path.GetTempPath(), "penvale-bench-save-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                var prefs = new Preferences(dir);
                string doc = Document(bytes);
                int rounds = bytes > 100_000 ? 40 : 200;
                string plain = Path.Combine(dir, "plain.json");
                var bareTimes = new List<double>();
                // What the game does when the document changed: the store gets the new text and writes the file.
                // The changed document is made before the clock starts: making it is the save manager's part.
                string next = doc;
                void Ours(int i)
                {
                    prefs.SetString("SaveManager_Data", next);
                    prefs.SetInt("COINS", i);
                    if (!prefs.Save()) throw new InvalidOperationException("save failed");
                }
                // The same bytes written plainly in place and flushed to disk: no temporary file, no rename.
                void Bare()
                {
                    byte[] same = File.ReadAllBytes(prefs.FilePath);
                    var sw = Stopwatch.StartNew();
                    using var fs = new FileStream(plain, FileMode.Create, FileAccess.Write);
                    fs.Write(same);
                    fs.Flush(flushToDisk: true);
                    fs.Dispose();
                    bareTimes.Add(sw.Elapsed.TotalMilliseconds);
                }
                // Interleaved, so both see the same load on a disk that other programs share.
                var ourTimes = new List<double>();
                Ours(-1); Bare(); bareTimes.Clear();
                for (int i = 0; i < rounds; i++)
                {
                    next = doc + i.ToString(CultureInfo.InvariantCulture);
                    var sw = Stopwatch.StartNew();
                    Ours(i);
                    ourTimes.Add(sw.Elapsed.TotalMilliseconds);
                    Bare();
                }
                double ours = ourTimes.Order().ElementAt(rounds / 2), bare = bareTimes.Order().ElementAt(rounds / 2);
                yield return (label, ours, bare);
            }
            finally { try { Directory.Delete(dir, true); } catch { } }
        }
    }

    /// <summary>A save document of about the given size: the shape the save manager writes, with custom levels.</summary>
    private static string Document(int bytes)
    {
        var sm = new StringBuilder("{\n  \"stringData\": {\n    \"keys\": [],\n    \"values\": []\n  },\n  \"customLevels\": [\n");
        int n = 0;
        while (sm.Length < bytes)
        {
            sm.Append(n == 0 ? "" : ",\n").Append("    {\"levelName\": \"关卡 ").Append(n).Append("\", \"elements\": [");
            for (int e = 0; e < 8; e++)
                sm.Append(e == 0 ? "" : ", ").Append("{\"elementType\": \"Block\", \"position\": {\"x\": ").Append(n * 0.5 + e).Append(", \"y\": 1.25}}");
            sm.Append("]}");
            n++;
        }
        return sm.Append("\n  ]\n}").ToString();
    }

    // ---- level build ------------------------------------------------------------------------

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
            return ms;
        }
        BuildOnce(BoxLevel(1_000)); // warm-up
        foreach (var (boxes, rounds) in new[] { (1_000, 7), (10_000, 3), (50_000, 1) })
        {
            string text = BoxLevel(boxes);
            var times = Enumerable.Range(0, rounds).Select(_ => BuildOnce(text)).Order().ToArray();
            result.Add((boxes, times[rounds / 2]));
        }
        engine.Shutdown();
        return result;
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

    private static double Median(int rounds, Action<int> act)
    {
        act(-1); // warm-up
        var times = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            act(i);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[rounds / 2];
    }
}
