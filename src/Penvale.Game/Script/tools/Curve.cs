namespace PlayWorld;

/// <summary>
/// A piecewise curve of keys (time, value, in-tangent, out-tangent) evaluated with cubic Hermite segments;
/// before the first key and after the last the end values hold.
/// </summary>
public sealed class Curve
{
    public readonly record struct Key(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

    public Curve(params Key[] keys) => Keys = keys.OrderBy(k => k.Time).ToArray();

    public Key[] Keys { get; }

    /// <summary>From (t0, v0) to (t1, v1) with flat tangents: a smooth step.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new Key(t0, v0), new Key(t1, v1));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new(new Key(t0, v0, slope, slope), new Key(t1, v1, slope, slope));
    }

    public float Evaluate(float t)
    {
        if (Keys.Length == 0) return 0f;
        if (t <= Keys[0].Time) return Keys[0].Value;
        if (t >= Keys[^1].Time) return Keys[^1].Value;
        for (int i = 1; i < Keys.Length; i++)
        {
            var a = Keys[i - 1]; var b = Keys[i];
            if (t > b.Time) continue;
            float dt = b.Time - a.Time;
            if (dt <= 0f) return b.Value;
            float s = (t - a.Time) / dt, s2 = s * s, s3 = s2 * s;
            float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
            return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
        }
        return Keys[^1].Value;
    }
}
