/*
 * Turns time-sorted keys into a value at a given clip time and writes it to one property of the
 * animated root or a descendant. AnimationClip applies its tracks in list order, so of two tracks
 * on the same property the later one wins.
 */
namespace Penvale.Engine;

/// <summary>
/// A keyed float track on the animated object or a descendant (by child path). Values between keys
/// are linear; before the first key and after the last the end values hold.
/// </summary>
public sealed class AnimationTrack(string path, TrackProperty property, params (float time, float value)[] keys)
{
    public string Path { get; } = path;
    public TrackProperty Property { get; } = property;
    /// <summary>
    /// Evaluate needs ascending times; the sort is stable, so keys sharing a time keep their given
    /// order and form a step.
    /// </summary>
    public (float time, float value)[] Keys { get; } = keys.OrderBy(k => k.time).ToArray();

    public float Evaluate(float t)
    {
        // Apply still writes this 0 when a track has no keys.
        if (Keys.Length == 0) return 0;
        if (t <= Keys[0].time) return Keys[0].value;
        for (int i = 1; i < Keys.Length; i++)
        {
            if (t <= Keys[i].time)
            {
                var (t0, v0) = Keys[i - 1]; var (t1, v1) = Keys[i];
                // Keys (0, 0) and (2, 10) at t = 0.5 give 0 + 10 * 0.5 / 2 = 2.5.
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
            // Only one axis is replaced, so separate X and Y tracks can drive the same object.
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
