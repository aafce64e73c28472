using System.Numerics;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>The engine's flame on a car: a front over <see cref="EngineFlameFlipbook"/> on the same object.</summary>
public sealed class CarEngineFlame : Component
{
    private EngineFlameFlipbook? _impl;

    private EngineFlameFlipbook Impl => _impl.IsAlive ? _impl : (_impl = GetComponent<EngineFlameFlipbook>() ?? Owner.AddComponent<EngineFlameFlipbook>());

    public void EnsureFlipbook(Sprite[]? frames, Transform? socket, float fps, Vector2 localOffset, float uniformScale, string sortingLayerName, int sortingOrder, bool flipX) =>
        Impl.EnsureFlipbook(frames, socket, fps, localOffset, uniformScale, sortingLayerName, sortingOrder, flipX);

    public void SetActive(bool on) => Impl.SetActive(on);

    /// <summary>Frames of our own flame: a teardrop of ink-edged orange that flickers.</summary>
    public static Sprite[] DefaultFrames() => FlameArt.Frames;
}
