using Penvale.Engine;
using Scenes;
using TessorGames.Storage;

namespace Services;

/// <summary>
/// The game's music and sound effects: one music source and one effect source that plays one effect at a
/// time. Volumes come from the settings ("BGMvolume", "SFXvolume"). Playing never throws and never waits,
/// with or without a sound device.
/// </summary>
public sealed class AudioManager : Component
{
    public AudioChannel? BgmAudio;
    public AudioChannel? SfxAudio;
    public const string BGM_VOLUME = "BGMvolume";
    public const string SFX_VOLUME = "SFXvolume";

    public AudioClip? bgm;
    public AudioClip? drawing;
    public AudioClip? start;
    public AudioClip? pass;
    public AudioClip? button;
    public AudioClip? touchflag;

    /// <summary>Picks the drawing sound's start position.</summary>
    public Random random = new();

    private bool startDone;

    /// <summary>
    /// The audio service: the one the boot scene placed, else one in the loaded scenes, else a new object
    /// named "AudioManager" made now. Never null.
    /// </summary>
    public static AudioManager Instance => Singleton.GetOrCreate(ServiceTable.Audio);

    public bool IsBgmPlaying => BgmAudio?.isPlaying ?? false;
    public bool IsSfxPlaying => SfxAudio?.isPlaying ?? false;
    public bool IsDrawingSfxPlaying => SfxAudio is not null && SfxAudio.isPlaying && SfxAudio.clip is not null && SfxAudio.clip == drawing;

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.Audio)) return;
        // A manager made on first use has no sources or clips from a scene: it gets its own.
        BgmAudio ??= new AudioChannel("BgmAudio") { loop = true };
        SfxAudio ??= new AudioChannel("SfxAudio");
        bgm ??= GameSounds.Bgm;
        drawing ??= GameSounds.Drawing;
        start ??= GameSounds.Start;
        pass ??= GameSounds.Pass;
        button ??= GameSounds.Button;
        touchflag ??= GameSounds.TouchFlag;
    }

    protected override void OnStart()
    {
        if (!Singleton.Holds(this, ServiceTable.Audio) || startDone) return;
        startDone = true;
        BgmAudio!.ignoreListenerPause = true;
        SfxAudio!.ignoreListenerPause = true;
        var store = KeyValueDataManagerBase.Instance;
        float bgmValue = store?.GetFloat(BGM_VOLUME, 0.2f) ?? 0.2f;
        float sfxValue = store?.GetFloat(SFX_VOLUME, 1f) ?? 1f;
        BgmAudio.clip = bgm;
        SetBGMVolume(bgmValue);
        SetSfxVolume(sfxValue);
        BgmAudio.Play();
    }

    protected override void OnDestroy()
    {
        if (!Singleton.Holds(this, ServiceTable.Audio)) return;
        BgmAudio?.Stop();
        SfxAudio?.Stop();
        Singleton.Release(this, ServiceTable.Audio);
    }

    /// <summary>Plays the clip on the effect source from its beginning, replacing whatever effect was playing.</summary>
    public void PlaySfx(AudioClip? clip)
    {
        if (SfxAudio is null || clip is null) return;
        SfxAudio.Stop();
        SfxAudio.clip = clip;
        SfxAudio.time = 0f;
        SfxAudio.Play();
    }

    /// <summary>Starts the drawing sound at a random position unless an effect is playing.</summary>
    public void PlayDrawingSfx()
    {
        if (SfxAudio is null || drawing is null || SfxAudio.isPlaying) return;
        SfxAudio.clip = drawing;
        SfxAudio.time = random.NextSingle() * drawing.Length;
        SfxAudio.Play();
    }

    public void StopDrawingSfx()
    {
        if (SfxAudio is not null && SfxAudio.clip is not null && SfxAudio.clip == drawing) SfxAudio.Stop();
    }

    public void SetBGMVolume(float volume) { if (BgmAudio is not null) BgmAudio.Volume = volume * 0.5f; }
    public float GetBGMVolume() => (BgmAudio?.Volume ?? 0f) * 2f;
    public void SetSfxVolume(float volume) { if (SfxAudio is not null) SfxAudio.Volume = volume * 2f; }
    public float GetSfxVolume() => (SfxAudio?.Volume ?? 0f) * 0.5f;
}
