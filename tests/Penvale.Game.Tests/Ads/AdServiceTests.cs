/*
 * Asks for rewarded videos through RewardedVideo.Watch and checks the answers that come back. The
 * Watch helper returns the list its callback fills, so a test can see it empty while a card is
 * open and look again once the card has closed. Time moves only when a test steps frames through
 * the SessionHost, and RealSeconds turns seconds into frames. Service and Sdk follow whichever
 * manager is current, which lets a test put its own manager in place of the booted one.
 */
using Ads;
using Penvale.Engine;
using Penvale.Game.Tests.Session;

namespace Penvale.Game.Tests.Ads;

/// <summary>The rewarded-video service over the desktop stand-in: the card, verification, loading state, retries and a showing that throws.</summary>
public sealed class AdServiceTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Read afresh on each use, so once a second manager takes over this yields the newer one; a
    /// test that needs the older must keep it in a variable first.
    /// </summary>
    private static PlatformAdManager Service => (PlatformAdManager)AdManager.Instance!;
    private static DesktopRewardVideoSdk Sdk => (DesktopRewardVideoSdk)Service.sdk!;

    /// <summary>
    /// The request must be accepted even where the answer is false: busy, unloaded and failing
    /// cases also return true here and put false in the list.
    /// </summary>
    private List<bool> Watch()
    {
        var answers = new List<bool>();
        Assert.True(RewardedVideo.Watch("Test", answers.Add));
        return answers;
    }

    /// <summary>
    /// Steps frames of 0.1 s, rounding the count up, then puts the host's frame length back: 2 s
    /// becomes 20 frames.
    /// </summary>
    private void RealSeconds(float s)
    {
        float old = w.Host.FrameSeconds;
        w.Host.FrameSeconds = 0.1f;
        w.Frames((int)MathF.Ceiling(s / 0.1f));
        w.Host.FrameSeconds = old;
    }

    [Fact]
    public void The_card_pays_only_when_watched_to_the_end_and_verified()
    {
        // The boot's first video loaded at once (scripted mode); from now on videos play as the card.
        Sdk.Mode = DesktopAdMode.Play;
        var early = Watch();
        var card = SceneObject.FindObjectOfType<DesktopAdCard>()!;
        Assert.NotNull(card);
        RealSeconds(2f);
        card.Close();
        Assert.Equal(new[] { false }, early);

        // The next video loads in a moment; a request meanwhile answers false and starts no second load.
        int loads = Sdk.LoadsStarted;
        // No frame has run since the close, yet the next load is already under way.
        Assert.True(Service.IsLoading);
        Assert.Equal(new[] { false }, Watch());
        Assert.Equal(loads, Sdk.LoadsStarted);
        RealSeconds(1f);
        var full = Watch();
        card = SceneObject.FindObjectOfType<DesktopAdCard>()!;
        // A second request while the card shows answers false and leaves the showing alone.
        Assert.Equal(new[] { false }, Watch());
        RealSeconds(5.2f);
        Assert.True(card.Completed);
        // Reaching the end gives no answer by itself; it arrives with the close.
        Assert.Empty(full);
        card.Close();
        Assert.Equal(new[] { true }, full);

        RealSeconds(1f);
        Sdk.Mode = DesktopAdMode.Unverified;
        var unverified = Watch();
        RealSeconds(5.2f);
        SceneObject.FindObjectOfType<DesktopAdCard>()!.Close();
        Assert.Equal(new[] { false }, unverified);
    }

    [Fact]
    public void Escape_closes_the_card_early()
    {
        Sdk.Mode = DesktopAdMode.Play;
        var answers = Watch();
        Assert.True(Penvale.Engine.UI.ModalStack.Current.CloseTop());
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void Failing_loads_are_retried_three_times_two_seconds_of_game_time_apart()
    {
        var settings = new PlatformSettings { AdMode = DesktopAdMode.FailLoad };
        DesktopRewardVideoSdk? sdk = null;
        // The callback sets the sdk so that the manager starts with the failing one, and the local
        // copy keeps its load counter within reach.
        new SceneObject("FailingAds").AddComponent<PlatformAdManager>(a => a.sdk = sdk = new DesktopRewardVideoSdk(a, settings));
        w.Frames(1);
        // The load at start failed; a request finds no video and answers false, starting nothing while a retry waits.
        Assert.False(Watch().Single());
        Assert.Equal(1, Service.RetryCount);
        int loads = sdk!.LoadsStarted;
        Assert.Equal(1, loads);
        // Paused, the retry waits.
        Time.TimeScale = 0f;
        // Three seconds outlast a two-second wait, so an unchanged load count shows that the wait
        // runs on game time.
        RealSeconds(3f);
        Assert.Equal(loads, sdk.LoadsStarted);
        Time.TimeScale = 1f;
        // Three waits of two seconds make six, so seven leave room for them: the first load plus
        // three retries gives four, and then the count returns to 0.
        RealSeconds(7f);
        Assert.Contains("[PlatformAdManager] Max retry count reached for reward video", w.Logs.Lines);
        Assert.Equal(loads + 3, sdk.LoadsStarted);
        Assert.Equal(0, Service.RetryCount);
    }

    /// <summary>
    /// Acts as both the sdk and the video it hands out. Load reports success before it returns and
    /// IsReady is constantly true, so a request gets as far as Show and its exception.
    /// </summary>
    private sealed class ThrowingSdk : IRewardVideoSdk, IRewardVideoAd
    {
        public void Initialize(RewardVideoSdkConfig config) { }
        public void RequestPermissionIfNecessary() { }
        public IRewardVideoAd CreateRewardVideoAd(RewardVideoRequest request) => this;
        public void Load(IRewardVideoLoadListener listener) => listener.OnLoaded();
        public bool IsReady => true;
        public void Show(IRewardVideoInteractionListener listener) => throw new InvalidOperationException("native crash");
        public void Dispose() { }
    }

    [Fact]
    public void A_showing_that_throws_answers_false_and_a_newer_service_replaces_the_older()
    {
        var old = Service;
        var obj = new SceneObject("OtherAds");
        obj.AddComponent<PlatformAdManager>(a => a.sdk = new ThrowingSdk());
        w.Frames(1);
        Assert.False(old.IsAlive);
        Assert.Equal(new[] { false }, Watch());
        Assert.Contains(w.Logs.Lines, l => l.StartsWith("[PlatformAdManager] Show reward video failed", StringComparison.Ordinal));
    }

    [Fact]
    public void No_secret_of_the_settings_reaches_the_log()
    {
        var dir = Path.Combine(w.DataDir, "cfg");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"adMediaKey\":\"SECRETKEY123\",\"loginClientToken\":\"TOKEN999\",\"adDebugLog\":true,\"adVideo\":\"nonsense\"}");
        // The second argument answers null to whatever it is asked, so the expected values come
        // from the file; the unknown adVideo word ends up as Play.
        var s = PlatformSettings.Load(dir, _ => null);
        Assert.Equal(("SECRETKEY123", "TOKEN999", DesktopAdMode.Play), (s.AdMediaKey, s.LoginClientToken, s.AdMode));
        new SceneObject("Ads2").AddComponent<PlatformAdManager>(a => { a.mediaKey = s.AdMediaKey; a.enableDebugLog = true; a.sdk = new DesktopRewardVideoSdk(a, s); });
        Assert.DoesNotContain(w.Logs.Lines, l => l.Contains("SECRETKEY123", StringComparison.Ordinal) || l.Contains("TOKEN999", StringComparison.Ordinal));
        Assert.False(PlatformSettings.Defaults.AdDebugLog);
        Assert.Equal("", PlatformSettings.Defaults.AdMediaKey);
    }
}
