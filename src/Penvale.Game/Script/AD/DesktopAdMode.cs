namespace Ads;

/// <summary>How the desktop's stand-in adverts behave: played in the window, or answered at once for scripted runs.</summary>
public enum DesktopAdMode
{
    /// <summary>The advert card plays with its countdown; the player watches it to the end or closes it early.</summary>
    Play,
    /// <summary>Every video loads at once and counts as watched and verified, without a card.</summary>
    Complete,
    /// <summary>Every video loads at once and is skipped, without a card.</summary>
    Skip,
    /// <summary>Every load fails (the service retries as it would on a phone).</summary>
    FailLoad,
    /// <summary>Videos play to the end but the network never verifies the reward.</summary>
    Unverified,
}
