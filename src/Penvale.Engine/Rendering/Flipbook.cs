namespace Penvale.Engine;

/// <summary>
/// Plays sprite frames on the object's <see cref="SpriteRenderer"/> at a frame rate, looping or once.
/// Frame i shows from i/rate seconds; a one-shot play completes at frames/rate and stays on the last frame.
/// </summary>
public sealed class Flipbook : Component
{
    private float elapsed;
    private bool completedRaised;

    public List<Sprite> Frames { get; set; } = new();
    public float FramesPerSecond { get; set; } = 12f;
    public bool Loop { get; set; } = true;
    public bool PlayOnStart { get; set; } = true;
    /// <summary>Runs on real time (keeps playing at time scale 0).</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>Hides the sprite renderer when a one-shot play completes.</summary>
    public bool HideWhenDone { get; set; }
    /// <summary>The renderer to drive; defaults to the one on the same object.</summary>
    public SpriteRenderer? Target { get; set; }

    public bool IsPlaying { get; private set; }
    public int CurrentFrame { get; private set; }
    public float Duration => FramesPerSecond <= 0 ? 0 : Frames.Count / FramesPerSecond;

    /// <summary>Raised once when a one-shot play reaches its end.</summary>
    public event Action<Flipbook>? Completed;

    protected internal override void OnStart()
    {
        Target ??= GetComponent<SpriteRenderer>();
        if (PlayOnStart && !IsPlaying && CurrentFrame == 0 && elapsed == 0) Play();
    }

    public void Play()
    {
        Target ??= Owner.GetComponent<SpriteRenderer>();
        elapsed = 0;
        completedRaised = false;
        IsPlaying = Frames.Count > 0 && FramesPerSecond > 0;
        if (Target is not null) Target.Visible = true;
        Show(0);
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnUpdate()
    {
        if (!IsPlaying) return;
        Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Moves the playhead by some seconds.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying) return;
        elapsed += seconds;
        int n = Frames.Count;
        int index = (int)MathF.Floor(elapsed * FramesPerSecond + 1e-4f);
        if (Loop) { Show(index % n); return; }
        if (index >= n)
        {
            Show(n - 1);
            IsPlaying = false;
            if (HideWhenDone && Target is not null) Target.Visible = false;
            if (!completedRaised) { completedRaised = true; Completed?.Invoke(this); }
            return;
        }
        Show(index);
    }

    private void Show(int i)
    {
        CurrentFrame = i;
        if (Target is not null && i >= 0 && i < Frames.Count) Target.Sprite = Frames[i];
    }
}
