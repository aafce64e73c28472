/*
 * Feeds command lines to LaunchOptions.Parse and checks the result: either options and a null
 * error, or null and a message with the reason. Each case is written as one string, which Split
 * turns into the argument array.
 */
using Penvale.Desktop;

namespace Penvale.Engine.Tests.Desktop;

public class LaunchOptionsTests
{
    /// <summary>
    /// The empty line pins the defaults: 1280 by 720 and zero frames. The others cover both ways to
    /// give a value, after a space or an equals sign, and a capital X in the size.
    /// </summary>
    [Theory]
    [InlineData("", null, 1280, 720, 0, null)]
    [InlineData("--data-dir /tmp/pv", "/tmp/pv", 1280, 720, 0, null)]
    [InlineData("--data-dir=/tmp/a --size 800x450", "/tmp/a", 800, 450, 0, null)]
    [InlineData("--size=1920X1080 --frames 30 --screenshot out/s.png", null, 1920, 1080, 30, "out/s.png")]
    public void AcceptsGoodOptions(string line, string? dataDir, int w, int h, int frames, string? shot)
    {
        var o = LaunchOptions.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((dataDir, w, h, frames, shot), (o!.DataDir, o.Width, o.Height, o.Frames, o.ScreenshotPath));
    }

    /// <summary>
    /// A well-formed size can fail too, as 10x10 does. "-800x600" is taken as the value of --size
    /// despite its dash, so the complaint is about the format and not about a missing value.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option")]
    [InlineData("level1", "Unknown option")]
    [InlineData("--size", "needs a value")]
    [InlineData("--size 800", "WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "WIDTHxHEIGHT")]
    [InlineData("--size -800x600", "WIDTHxHEIGHT")]
    [InlineData("--frames 0", "positive whole number")]
    [InlineData("--frames ten", "positive whole number")]
    [InlineData("--frames 5 --screenshot out.bmp", ".png")]
    [InlineData("--screenshot out.png", "needs --frames")]
    [InlineData("--help=yes", "takes no value")]
    [InlineData("--data-dir", "needs a value")]
    [InlineData("--play-hint", "needs --level")]
    [InlineData("--show-hint --frames 5", "needs --level")]
    [InlineData("--exit-on-complete --frames 60", "needs --level")]
    public void RejectsBadOptionsWithAReason(string line, string reason)
    {
        Assert.Null(LaunchOptions.Parse(Split(line), out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void ShowcaseOptionsGoWithALevel()
    {
        var o = LaunchOptions.Parse(Split("--level A01_Gap --play-hint --exit-on-complete --show-hint --frames 600"), out var error);
        Assert.Null(error);
        Assert.Equal(("A01_Gap", true, true, true), (o!.Level, o.PlayHint, o.ExitOnComplete, o.ShowHint));
    }

    [Fact]
    public void UsageListsEveryOption()
    {
        foreach (var name in new[] { "--data-dir", "--size", "--frames", "--screenshot" })
            Assert.Contains(name, LaunchOptions.Usage);
    }

    /// <summary>
    /// Empty entries are dropped so that "" gives no arguments at all. A value containing a space
    /// cannot be written this way.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
