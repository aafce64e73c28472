using System.Collections;
using System.Numerics;
using Penvale.Engine;

/// <summary>The engine's flame on a car: a front over <see cref="EngineFlameFlipbook"/> on the same object.</summary>
public sealed class CarEngineFlame : Component
{
    private EngineFlameFlipbook? _impl;

    private EngineFlameFlipbook Impl => _impl is not null && _impl.IsAlive ? _impl : (_impl = GetComponent<EngineFlameFlipbook>() ?? Owner.AddComponent<EngineFlameFlipbook>());

    public void EnsureFlipbook(Sprite[]? frames, Transform? socket, float fps, Vector2 localOffset, float uniformScale, string sortingLayerName, int sortingOrder, bool flipX) =>
        Impl.EnsureFlipbook(frames, socket, fps, localOffset, uniformScale, sortingLayerName, sortingOrder, flipX);

    public void SetActive(bool on) => Impl.SetActive(on);

    /// <summary>Frames of our own flame: a teardrop of ink-edged orange that flickers.</summary>
    public static Sprite[] DefaultFrames() => FlameArt.Frames;
}

/// <summary>A flame object "EngineFlame_Flipbook" hung from a socket, animated frame by frame while shown.</summary>
public sealed class EngineFlameFlipbook : Component
{
    public Transform? _socketFB;
    public SceneObject? _fbGO;
    public SpriteRenderer? _sr;
    public Sprite[]? _frames;
    public float _fps = 12f;
    private Routine? _playCo;

    public void EnsureFlipbook(Sprite[]? frames, Transform? socket, float fps, Vector2 localOffset, float uniformScale, string sortingLayerName, int sortingOrder, bool flipX)
    {
        if (frames is null || frames.Length == 0) return;
        _frames = frames;
        _fps = MathF.Max(fps, 1f);
        _socketFB = socket ?? Transform;
        if (_fbGO is null || !_fbGO.IsAlive)
        {
            _fbGO = new SceneObject("EngineFlame_Flipbook");
            _sr = _fbGO.AddComponent<SpriteRenderer>();
        }
        _fbGO.Transform.SetParent(_socketFB, keepWorld: false);
        _fbGO.Transform.LocalPosition = localOffset;
        _fbGO.Transform.LocalRotation = 0;
        float s = MathF.Max(uniformScale, 0.001f);
        _fbGO.Transform.LocalScale = new Vector2(s, s);
        if (_sr is not null)
        {
            _sr.SortingLayer = sortingLayerName;
            _sr.SortingOrder = sortingOrder;
            _sr.FlipX = flipX;
            _sr.Sprite = frames[0];
        }
    }

    public bool IsAnimating => _playCo is not null && _playCo.IsRunning;

    public void SetActive(bool on)
    {
        if (_fbGO is null || !_fbGO.IsAlive) return;
        _fbGO.SetActive(on);
        if (on) { if (_playCo is null) _playCo = StartRoutine(Play()); }
        else if (_playCo is not null) { StopRoutine(_playCo); _playCo = null; }
    }

    private IEnumerator Play()
    {
        if (_sr is null || _frames is null || _frames.Length == 0) yield break;
        int i = 0;
        var wait = 1f / _fps;
        while (true)
        {
            _sr.Sprite = _frames[i];
            i = (i + 1) % _frames.Length;
            yield return new WaitSeconds(wait);
        }
    }
}

/// <summary>Flame frames made in code.</summary>
public static class FlameArt
{
    private static Sprite[]? frames;
    public static Sprite[] Frames => frames ??= Enumerable.Range(0, 4).Select(Make).ToArray();

    private static Sprite Make(int k)
    {
        int w = 96, h = 48;
        var tex = new Texture(w, h) { Name = "Flame" + k };
        float len = 0.75f + 0.12f * MathF.Sin(k * 1.9f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Flame points to -x: thick at the right (nozzle), thin at the left tip.
                float u = 1f - x / (float)(w - 1);          // 0 at nozzle, 1 at tip
                float v = (y - (h - 1) / 2f) / (h / 2f);     // -1..1
                float half = (1f - u / len) * (0.9f + 0.1f * MathF.Sin(u * 12f + k));
                if (half <= 0) continue;
                float d = MathF.Abs(v) / half;
                if (d > 1) continue;
                var outer = new Color(0.95f, 0.45f, 0.1f);
                var inner = new Color(1f, 0.9f, 0.45f);
                var c = Color.Lerp(inner, outer, d);
                if (d > 0.85f) c = Color.Lerp(c, PlayWorldArt.Ink, 0.6f);
                tex.SetPixel(x, y, c.WithAlpha(Mathx.Clamp01((1 - d) * 6f)));
            }
        tex.MarkChanged();
        return new Sprite(tex, pivot: new Vector2(1f, 0.5f), pixelsPerUnit: 128) { Name = tex.Name };
    }
}
