/*
 * Checks what may pass from downloaded or configured text into the game: page links, the program
 * that opens them, encoded pictures and the manifest address. The opener check starts real system
 * programs and collects their exit codes through a callback. The settings check writes a file to a
 * temporary folder and loads it with a made-up variable lookup.
 */
using Ads;
using Penvale.Engine;
using Services;

namespace Penvale.Game.Tests.Ads;

/// <summary>What a downloaded link, a page opener, a picture and a manifest address must be before the game uses them.</summary>
public sealed class LinkAndSettingTests
{
    public static TheoryData<string, bool> Links => new()
    {
        { "https://example.org/game?id=3", true },
        { "http://example.org/", false },
        { "javascript:alert(1)", false },
        { "file:///etc/passwd", false },
        { "-https://example.org/", false },
        { "https://example.org/a b", false },
        { "https://example.org/\u0007", false },
        { "https://user:pw@example.org/", false },
        { "https:///nohost", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_plain_https_pages_are_opened(string url, bool safe) => Assert.Equal(safe, SafeLink.IsSafePage(url));

    [Fact]
    public void The_desktop_opener_runs_its_program_with_the_link_and_reports_its_exit()
    {
        if (!File.Exists("/bin/true") || !File.Exists("/bin/false")) return;
        var codes = new List<int>();
        using var done = new ManualResetEventSlim();
        // The callback may run on another thread, hence the lock. The event is set after the code
        // is stored, so a waiter that wakes finds it in the list.
        void Record(int code, string _) { lock (codes) codes.Add(code); done.Set(); }
        new DesktopPageOpener("/bin/true").Open("https://example.org/", Record);
        Assert.True(done.Wait(10_000));
        done.Reset();
        new DesktopPageOpener("/bin/false").Open("https://example.org/", Record);
        Assert.True(done.Wait(10_000));
        done.Reset();
        // Nothing waits after the next two calls, so a missing program and a refused link have to
        // report before Open returns.
        new DesktopPageOpener("/no/such/opener").Open("https://example.org/", Record);
        new DesktopPageOpener("/bin/true").Open("javascript:alert(1)", Record);
        lock (codes) Assert.Equal(new[] { 0, DesktopPageOpener.OpenerFailed, DesktopPageOpener.NoOpener, DesktopPageOpener.Refused }, codes);
    }

    [Fact]
    public void Pictures_are_decoded_within_their_caps()
    {
        // Two rows of three pixels at four bytes make 24 bytes; byte 3 holds 3 * 10 = 30, and the
        // largest value, 230, still fits a byte.
        var small = PngEncoder.Encode(3, 2, Enumerable.Range(0, 24).Select(i => (byte)(i * 10)).ToArray());
        var t = PromoImage.Decode(small)!;
        Assert.Equal((3, 2, (byte)30), (t.Width, t.Height, t.Pixels[3]));
        Assert.Null(PromoImage.Decode(PngEncoder.Encode(PromoImage.MaxSide + 1, 1, new byte[(PromoImage.MaxSide + 1) * 4])));
        Assert.Null(PromoImage.Decode(new byte[] { 1, 2, 3 }));
        // A PNG signature (8 bytes) and header chunk (25) end at byte 33, so 40 bytes stop inside
        // the next chunk's length and type.
        Assert.Null(PromoImage.Decode(small[..40]));
    }

    [Fact]
    public void The_manifest_address_must_be_https_or_loopback()
    {
        var dir = Path.Combine(Path.GetTempPath(), "penvale-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, EndpointSettings.FileName), "{\"crossPromotionManifest\":\"http://promo.example.org/m\"}");
            Assert.Equal("", EndpointSettings.Load(dir, _ => null).CrossPromotionManifest);
            // The variable wins over the file, which still holds the plain http address refused
            // above.
            Assert.Equal("https://promo.example.org/m", EndpointSettings.Load(dir, v => v == EndpointSettings.CrossPromotionVariable ? "https://promo.example.org/m" : null).CrossPromotionManifest);
            Assert.Equal("http://127.0.0.1:9/m", EndpointSettings.Load(dir, v => v == EndpointSettings.CrossPromotionVariable ? "http://127.0.0.1:9/m" : null).CrossPromotionManifest);
            Assert.Equal("", EndpointSettings.Defaults.CrossPromotionManifest);
        }
        finally { Directory.Delete(dir, true); }
    }
}
