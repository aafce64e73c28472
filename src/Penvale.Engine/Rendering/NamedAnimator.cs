using System.Numerics;

namespace Penvale.Engine;

/// <summary>What an animation track drives.</summary>
public enum TrackProperty { PositionX, PositionY, Rotation, ScaleX, ScaleY, Alpha }

/// <summary>
/// A keyed float track on the animated object or a descendant (by child path). Values between keys
/// are linear; before the first key and after the last the end values hold.
/// </summary>
public sealed class AnimationTrack(string path, TrackProperty property, params (float time, float value)[] keys)
{
    public string Path { get; } = path;
    public TrackProperty Property { get; } = property;
    public (float time, float value)[] Keys { get; } = keys.OrderBy(k => k.time).ToArray();

    public float Evaluate(float t)
    {
        if (Keys.Length == 0) return 0;
        if (t <= Keys[0].time) return Keys[0].value;
        for (int i = 1; i < Keys.Length; i++)
        {
            if (t <= Keys[i].time)
            {
                var (t0, v0) = Keys[i - 1]; var (t1, v1) = Keys[i];
                return t1 <= t0 ? v1 : v0 + (v1 - v0) * (t - t0) / (t1 - t0);
            }
        }
        return Keys[^1].value;
    }

    internal void Apply(SceneObject root, float t)
    {
        var target = string.IsNullOrEmpty(Path) ? root : root.Find(Path);
        if (target is null) return;
        float v = Evaluate(t);
        var tr = target.Transform;
        switch (Property)
        {
            case TrackProperty.PositionX: tr.LocalPosition = tr.LocalPosition with { X = v }; break;
            case TrackProperty.PositionY: tr.LocalPosition = tr.LocalPosition with { Y = v }; break;
            case TrackProperty.Rotation: tr.LocalRotation = v; break;
            case TrackProperty.ScaleX: tr.LocalScale = tr.LocalScale with { X = v }; break;
            case TrackProperty.ScaleY: tr.LocalScale = tr.LocalScale with { Y = v }; break;
            case TrackProperty.Alpha:
                foreach (var s in target.GetComponents<SpriteRenderer>()) s.Alpha = v;
                foreach (var l in target.GetComponents<LineRenderer>()) { l.StartColor = l.StartColor.WithAlpha(v); l.EndColor = l.EndColor.WithAlpha(v); }
                break;
        }
    }
}

/// <summary>
/// A named clip: keyed tracks and/or a callback given the clip time, lasting <see cref="Length"/> seconds.
/// It stands in for a skeletal animation: the game only plays clips by name and waits for them.
/// </summary>
public sealed class AnimationClip(string name, float length)
{
    public string Name { get; } = name;
    public float Length { get; } = Math.Max(0f, length);
    public List<AnimationTrack> Tracks { get; } = new();
    /// <summary>Called every frame of the clip with the animated object and the clip time.</summary>
    public Action<SceneObject, float>? OnSample { get; set; }

    public AnimationClip Track(string path, TrackProperty property, params (float time, float value)[] keys)
    {
        Tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }

    internal void Sample(SceneObject root, float t)
    {
        foreach (var track in Tracks) track.Apply(root, t);
        OnSample?.Invoke(root, t);
    }
}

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

    protected internal override void OnUpdate() => Advance((UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed);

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
