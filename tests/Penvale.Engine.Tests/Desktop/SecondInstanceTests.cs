using Penvale.Engine.Tests.Rendering;
using Penvale.Tests.Shared;

namespace Penvale.Engine.Tests.Desktop;

/// <summary>Two copies of the program on one data folder: the second says so, in its window and on stderr, and leaves.</summary>
public sealed class SecondInstanceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("penvale-second-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [DisplayFact]
    public async Task A_second_copy_on_the_data_folder_says_so_and_exits_leaving_the_first_copy_s_state_alone()
    {
        string data = Path.Combine(dir, "data"), shot = Path.Combine(dir, "second.png");
        using var first = ProgramRunner.Start(["--frames", "900", "--lang", "en", "--data-dir", data], withDisplay: true);
        var firstOut = first.StandardOutput.ReadToEndAsync();
        var firstLog = new System.Text.StringBuilder();
        var firstErr = Task.Run(async () =>
        {
            while (await first.StandardError.ReadLineAsync() is { } line)
                lock (firstLog) firstLog.AppendLine(line);
            lock (firstLog) return firstLog.ToString();
        });
        string FirstLogSoFar() { lock (firstLog) return firstLog.ToString(); }
        try
        {
            // The lock file names its holder once the lock is taken (read without the runtime's own file lock);
            // the first copy logs its data folder once its window is open, so it holds the folder for the
            // whole of the second copy's run.
            string lockFile = Path.Combine(data, DataFolderLock.FileName);
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(lockFile) && RegularFile.ReadAllText(lockFile, 64).Trim().Length > 0
                     && FirstLogSoFar().Contains("Data folder:", StringComparison.Ordinal)))
            {
                if (first.HasExited) Assert.Fail("the first copy ended early: " + await firstErr);
                Assert.True(DateTime.UtcNow < until, "the first copy never took the data folder and opened its window");
                await Task.Delay(50);
            }
            using (var taken = DataFolderLock.TryAcquire(data, out var holder, out _))
                Assert.True(taken is null && holder is not null, "the first copy does not hold the folder");

            // The second copy asks for Chinese: had it run the game, it would have stored that over the first's choice.
            // It gets a screen of its own: on a shared one the first copy's window may lie over its notice.
            using var own = PrivateXServer.Available ? new PrivateXServer(1280, 720) : null;
            var env = own is null ? null : new Dictionary<string, string> { ["DISPLAY"] = own.Display };
            var (code, _, err) = ProgramRunner.Run(["--frames", "40", "--screenshot", shot, "--lang", "zh", "--data-dir", data], withDisplay: true,
                environment: env);
            Assert.Equal(4, code);
            Assert.Contains($"Penvale is already running with the data folder {data}", err);
            Assert.DoesNotContain("Game language", err);

            // The notice in the window: a dark strip across the middle with light writing on it, paper above.
            var (w, h, px) = PngReader.Read(File.ReadAllBytes(shot));
            int At(int x, int y) => (y * w + x) * 4;
            // The strip's colour is read at its left end, left of the message: the message wraps the folder's
            // name, so its letters may cross any spot nearer the middle.
            int mid = At(w / 64, h / 2), paper = At(w / 64, h / 8);
            int Lum(int i) => (px[i] * 3 + px[i + 1] * 6 + px[i + 2]) / 10;
            Assert.True(Lum(mid) < Lum(paper) - 80, $"no dark notice strip in the middle ({px[mid]},{px[mid + 1]},{px[mid + 2]} against paper {px[paper]},{px[paper + 1]},{px[paper + 2]})");
            Assert.True(px[paper] > 200 && px[paper + 1] > 190, "the paper does not show above the notice");
            int light = 0;
            for (int y = h / 2 - h / 10; y < h / 2 + h / 10; y++)
                for (int x = 0; x < w; x += 2)
                    if (px[At(x, y)] > 180 && px[At(x, y) + 1] > 180 && px[At(x, y) + 2] > 180) light++;
            Assert.True(light > 200, $"no writing on the notice ({light} light pixels)");
        }
        finally
        {
            if (!first.WaitForExit(120_000)) first.Kill(true);
        }
        Assert.True(first.ExitCode == 0, $"first copy exit {first.ExitCode}: {await firstErr}");
        _ = await firstOut;

        // The first copy's state is what the next run reads, and the folder is free again.
        var next = ProgramRunner.Run(["--frames", "10", "--data-dir", data], withDisplay: true);
        Assert.True(next.code == 0, $"exit {next.code}: {next.stderr}");
        Assert.Contains("Game language: en", next.stderr);
    }
}
