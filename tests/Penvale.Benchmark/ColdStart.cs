using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Penvale.Benchmark;

/// <summary>
/// The whole program from outside: (1) from process start to the first pixel of the title on screen, read
/// back from the X server (the window's centre row compared with the settled title), against a bare Raylib-cs
/// program (this benchmark started with --bare-window) that opens the same window and draws one frame;
/// (2) the peak resident memory (VmHWM) of the game after 300 frames of the title against the bare window
/// after 300 frames. Both programs run from their built output, the same way.
/// </summary>
public static class ColdStart
{
    public const int Width = 1280, Height = 720;

    /// <summary>The bare window: opens, clears to the paper colour and draws one text, for N frames.</summary>
    public static int BareWindow(int frames)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(Width, Height, "Penvale");
        Raylib_cs.Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames && !Raylib_cs.Raylib.WindowShouldClose(); i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(40, 40, 60, 255));
            Raylib_cs.Raylib.DrawText("Penvale", Width / 2 - 80, Height / 2 - 20, 40, new Raylib_cs.Color(250, 240, 220, 255));
            Raylib_cs.Raylib.EndDrawing();
        }
        if (frames > 1) PrintPeak();
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Writes this process's peak resident set (KiB) for the parent to read.</summary>
    public static void PrintPeak()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) Console.WriteLine("peak " + line[6..].Trim());
    }

    /// <summary>The game as it ships when scripts/benchmark.sh published it, else the Release build beside this one.</summary>
    public static string GameProgram()
    {
        if (Environment.GetEnvironmentVariable("PENVALE_BENCH_GAME") is { Length: > 0 } shipped && File.Exists(shipped)) return shipped;
        string here = AppContext.BaseDirectory; // tests/Penvale.Benchmark/bin/<Config>/net10.0/
        string config = new DirectoryInfo(here).Parent!.Name;
        string repo = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        return Path.Combine(repo, "src", "Penvale.Desktop", "bin", config, "net10.0", "Penvale");
    }

    public static string BareProgram() => Path.Combine(AppContext.BaseDirectory, "Penvale.Benchmark");

    // ---- reading the screen ----------------------------------------------------------------

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr d, IntPtr w, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libX11.so.6")] private static extern ulong XGetPixel(IntPtr image, int x, int y);
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(IntPtr image);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(IntPtr d, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(IntPtr d, int screen);

    private sealed class Screen : IDisposable
    {
        private readonly IntPtr display;
        private readonly IntPtr root;
        public readonly int X0, Y0;

        public Screen()
        {
            for (int i = 0; i < 40 && (display = XOpenDisplay(null)) == IntPtr.Zero; i++) Thread.Sleep(50);
            if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display");
            root = XDefaultRootWindow(display);
            // raylib centres its window on the screen.
            X0 = (XDisplayWidth(display, 0) - Width) / 2; Y0 = (XDisplayHeight(display, 0) - Height) / 2;
        }

        /// <summary>The window's row of pixels at height y (window coordinates), every 4th pixel.</summary>
        public uint[] Row(int y)
        {
            var img = XGetImage(display, root, X0, Y0 + y, Width, 1, ulong.MaxValue, 2 /* ZPixmap */);
            var row = new uint[Width / 4];
            if (img == IntPtr.Zero) return row;
            for (int i = 0; i < row.Length; i++) row[i] = (uint)XGetPixel(img, i * 4, 0) & 0xFFFFFF;
            XDestroyImage(img);
            return row;
        }

        public void Dispose() => XCloseDisplay(display);
    }

    private static int Diff(uint a, uint b) =>
        Math.Abs((int)(a >> 16 & 255) - (int)(b >> 16 & 255)) + Math.Abs((int)(a >> 8 & 255) - (int)(b >> 8 & 255)) + Math.Abs((int)(a & 255) - (int)(b & 255));

    private static double Match(uint[] row, uint[] want) => row.Zip(want).Count(p => Diff(p.First, p.Second) < 40) / (double)want.Length;

    private static Process Start(string program, string args, string dataDir)
    {
        var psi = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["PENVALE_DATA_DIR"] = dataDir;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Milliseconds from the start of the process until the window's middle row shows what it shows once the
    /// screen has settled (at least 80 % of its sampled pixels), polled every millisecond.
    /// </summary>
    private static double FirstPixelMs(string program, string args, string dataDir, uint[] settled, int rowY)
    {
        using var screen = new Screen();
        var blank = screen.Row(rowY);
        var sw = Stopwatch.StartNew();
        using var p = Start(program, args, dataDir);
        p.BeginOutputReadLine();
        double ms = double.NaN;
        while (sw.Elapsed.TotalSeconds < 20)
        {
            var row = screen.Row(rowY);
            if (Match(row, settled) >= 0.8 && Match(row, blank) < 0.8) { ms = sw.Elapsed.TotalMilliseconds; break; }
            if (p.HasExited) break;
            Thread.Sleep(1);
        }
        try { p.Kill(); } catch { }
        p.WaitForExit();
        return ms;
    }

    /// <summary>What the middle row shows a few seconds in (the settled screen), and the row used.</summary>
    private static (uint[] row, int y) Settled(string program, string args, string dataDir)
    {
        using var screen = new Screen();
        using var p = Start(program, args, dataDir);
        p.BeginOutputReadLine();
        Thread.Sleep(4000);
        // A row with the title's ink on it: the one of the rows tried that differs most from the one colour.
        (uint[] row, int y) best = (screen.Row(Height / 2), Height / 2);
        int bestScore = -1;
        foreach (int y in new[] { Height / 4, Height / 3, Height / 2, 2 * Height / 3 })
        {
            var r = screen.Row(y);
            int score = r.Distinct().Count();
            if (score > bestScore) { bestScore = score; best = (r, y); }
        }
        try { p.Kill(); } catch { }
        p.WaitForExit();
        return best;
    }

    /// <summary>Cold starts of both programs (three each, alternating, the median) in ms.</summary>
    public static (double oursMs, double bareMs, double oursSpread, double bareSpread) StartUp()
    {
        string game = GameProgram(), bare = BareProgram();
        string dir = Path.Combine(Path.GetTempPath(), "penvale-bench-cold-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (gameRow, gy) = Settled(game, "", dir + "-settle");
            var (bareRow, by) = Settled(bare, "--bare-window 600", dir);
            var ours = new List<double>(); var theirs = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                // A new data folder each time: a first start, as a player's first run.
                if (i % 2 == 0) { ours.Add(FirstPixelMs(game, "", dir + "-" + i, gameRow, gy)); theirs.Add(FirstPixelMs(bare, "--bare-window 600", dir, bareRow, by)); }
                else { theirs.Add(FirstPixelMs(bare, "--bare-window 600", dir, bareRow, by)); ours.Add(FirstPixelMs(game, "", dir + "-" + i, gameRow, gy)); }
            }
            return (Measure.Median(ours), Measure.Median(theirs), ours.Max() - ours.Min(), theirs.Max() - theirs.Min());
        }
        finally
        {
            foreach (var d in Directory.GetDirectories(Path.GetTempPath(), Path.GetFileName(dir) + "*")) try { Directory.Delete(d, true); } catch { }
        }
    }

    /// <summary>Peak resident memory in MiB: the game after 300 frames of the title, the bare window after 300 frames.</summary>
    public static (double oursMiB, double bareMiB) PeakMemory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "penvale-bench-rss-" + Guid.NewGuid().ToString("N"));
        try
        {
            double ours = Peak(GameProgram(), "--frames 300", dir);
            double bare = Peak(BareProgram(), "--bare-window 300", dir);
            return (ours, bare);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    // The peak read from /proc while the program runs (the last reading before it exits is its high-water mark
    // at the end of the frames: VmHWM only grows).
    private static double Peak(string program, string args, string dataDir)
    {
        using var p = Start(program, args, dataDir);
        p.BeginOutputReadLine();
        long kib = 0;
        while (!p.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) kib = Math.Max(kib, long.Parse(line[6..].Trim().Split(' ')[0]));
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            Thread.Sleep(5);
        }
        return kib / 1024.0;
    }
}
