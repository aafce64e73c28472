/*
 * Moves an image from one point to another along a quadratic Bezier curve, scaling and spinning it
 * on unscaled time. Play stores the path and callback, resets progress and activates the object;
 * OnUpdate then advances it each frame. On arrival it runs the callback and deactivates the
 * object.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;

namespace Economy;

/// <summary>A self-contained coin image that flies along a curved path with a random bend, on real time.</summary>
public sealed class UICoinFly : Component
{
    public Curve moveCurve = Curve.EaseInOut(0, 0, 1, 1);
    public Curve scaleCurve = Curve.EaseInOut(0, 0.6f, 1, 1);
    /// <summary>Spin in degrees per second, clockwise.</summary>
    public float rotateSpeed = 360f;

    private RectBox? _rt;
    private Action? _onArrive;
    private Vector2 _p0, _p1, _p2;
    private float _t;
    private float _dur;
    private bool _playing;

    public bool Playing => _playing;

    protected override void OnCreate() => _rt = GetComponent<RectBox>();

    public void Play(Vector2 start, Vector2 end, float duration, Vector2 scatter, Action? onArrive)
    {
        _rt ??= GetComponent<RectBox>();
        _p0 = start;
        _p2 = end;
        // The bend point is the midpoint shifted by up to scatter.X either way, but only towards
        // positive scatter.Y vertically.
        _p1 = (start + end) / 2f + new Vector2(Random.Shared.NextSingle() * 2f * scatter.X - scatter.X, Random.Shared.NextSingle() * scatter.Y);
        _dur = MathF.Max(duration, 0.25f);
        _t = 0;
        _onArrive = onArrive;
        _playing = true;
        if (_rt is not null) _rt.AnchoredPosition = start;
        Transform.LocalScale = new Vector2(0.6f, 0.6f);
        Owner.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!_playing) return;
        float dt = Time.UnscaledDeltaTime;
        _t = Mathx.Clamp01(_t + dt / _dur);
        float u = Mathx.Clamp01(moveCurve.Evaluate(_t));
        var a = _p0 + (_p1 - _p0) * u;
        var b = _p1 + (_p2 - _p1) * u;
        // Blending the two leg points gives the curve: from (0,0) to (100,0) with bend (50,40), u
        // = 0.5 gives a = (25,20), b = (75,20) and position (50,20).
        if (_rt is not null) _rt.AnchoredPosition = a + (b - a) * u;
        float s = scaleCurve.Evaluate(_t);
        Transform.LocalScale = new Vector2(s, s);
        Transform.LocalRotation -= rotateSpeed * dt;
        if (_t < 1f) return;
        // Cleared before the callback, so Playing already reads false inside it.
        _playing = false;
        _onArrive?.Invoke();
        Owner.SetActive(false);
    }
}
