namespace Penvale.Engine;

/// <summary>
/// Plays named clips on its object: <see cref="Play"/> a clip (once or looping), optionally
/// <see cref="QueueLoop"/> another that loops after it, and hear <see cref="Completed"/> at the end of
/// every cycle (with the clip's name).
/// </summary>
public sealed class NamedAnimator : Component
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private string? queued;

    public bool UseUnscaledTime { get; set; }
    /// <summary>Clip played when the component starts, looping.</summary>
    public string? DefaultClip { get; set; }
    public float Speed { get; set; } = 1f;

    public AnimationClip? Current { get; private set; }
    public string? CurrentName => Current?.Name;
    public bool Looping { get; private set; }
    public float ClipTime { get; private set; }
    public bool IsPlaying => Current is not null;

    /// <summary>Raised with the clip's name when a clip reaches its end (each cycle when looping).</summary>
    public event Action<string>? Completed;

    public NamedAnimator AddClip(AnimationClip clip) { clips[clip.Name] = clip; return this; }
    public bool HasClip(string name) => clips.ContainsKey(name);
    public IEnumerable<string> ClipNames => clips.Keys;

    protected internal override void OnStart()
    {
        if (Current is null && DefaultClip is not null) Play(DefaultClip, loop: true);
    }

    /// <summary>Starts a clip from its beginning; drops any queued clip. Unknown names are logged and ignored.</summary>
    public bool Play(string name, bool loop = false)
    {
        if (!clips.TryGetValue(name, out var clip)) { Log.Warning($"Animation '{name}' not found on {Owner.Name}."); return false; }
        queued = null;
        Current = clip;
        Looping = loop;
        ClipTime = 0;
        clip.Sample(Owner, 0);
        ResumeUpdates();
        return true;
    }

    /// <summary>Plays a clip once, then loops another.</summary>
    public bool PlayThenLoop(string first, string then)
    {
        if (!Play(first)) return false;
        QueueLoop(then);
        return true;
    }

    /// <summary>Loops this clip once the current one-shot clip completes (at once when nothing plays).</summary>
    public void QueueLoop(string name)
    {
        if (Current is null || Looping) { Play(name, loop: true); return; }
        queued = name;
    }

    public void Stop() { Current = null; queued = null; }

    protected internal override void OnUpdate()
    {
        // Nothing playing: out of the frame until the next clip starts.
        if (Current is null) { PauseUpdates(); return; }
        Advance((UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed);
    }

    /// <summary>Moves the playhead by some seconds, raising completions and switching to a queued clip.</summary>
    public void Advance(float seconds)
    {
        if (Current is null) return;
        ClipTime += seconds;
        int guard = 0;
        while (Current is not null && ClipTime >= Current.Length && guard++ < 64)
        {
            var done = Current;
            float over = ClipTime - done.Length;
            done.Sample(Owner, done.Length);
            if (Looping && done.Length > 0)
            {
                ClipTime = over;
                Completed?.Invoke(done.Name);
                continue;
            }
            Current = null;
            Completed?.Invoke(done.Name);
            if (Current is null && queued is not null)
            {
                var next = queued;
                queued = null;
                if (Play(next, loop: true)) ClipTime = over;
            }
            if (Current is not null && Current.Length <= 0) break;
        }
        Current?.Sample(Owner, ClipTime);
    }
}
