namespace Penvale.Engine;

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
