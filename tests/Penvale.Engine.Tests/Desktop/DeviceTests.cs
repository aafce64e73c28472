/*
 * Checks which links the device layer agrees to open and how quitting reaches the engine. A
 * recording delegate stands in for the process launcher, so no browser starts and the exact
 * command can be examined.
 */
using System.Diagnostics;

namespace Penvale.Engine.Tests.Desktop;

public class DeviceTests
{
    [Theory]
    [InlineData("https://example.org/page?a=1", true)]
    [InlineData("HTTPS://example.org", true)]
    [InlineData("http://example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("--new-window https://example.org", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpensOnlyPlainHttpsLinksWithoutAShell(string? url, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        // Launcher is static, so the old value is put back in the finally block; otherwise later
        // tests would keep the recorder.
        var old = Device.Launcher;
        Device.Launcher = psi => { started.Add(psi); return true; };
        try
        {
            using var logs = new Log.Capture();
            Assert.Equal(opened, Device.OpenUrl(url));
            if (opened)
            {
                var psi = Assert.Single(started);
                Assert.Equal("xdg-open", psi.FileName);
                Assert.False(psi.UseShellExecute);
                // The link travels as one list entry, not as part of a command string that would
                // be split again.
                Assert.Equal([url!], psi.ArgumentList);
            }
            else
            {
                Assert.Empty(started);
                Assert.True(logs.Contains("Refused to open a link"));
            }
        }
        finally { Device.Launcher = old; }
    }

    [Fact]
    public void QuitAsksTheEngineToStopAndVersionIsKnown()
    {
        using var host = new HeadlessHost();
        Device.Vibrate();
        // Quit comes before any frame, so the five frames asked for below must come to zero.
        Device.Quit();
        Assert.True(host.Engine.QuitRequested);
        host.RunFrames(5);
        Assert.Equal(0, host.FramesRun);
        Assert.Matches(@"^\d+\.\d+", Device.AppVersion);
    }
}
