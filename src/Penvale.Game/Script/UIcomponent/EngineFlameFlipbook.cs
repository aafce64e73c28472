/*
 * Shows a looping sprite animation on a child object of a socket. EnsureFlipbook creates or
 * updates that object and stores the frames, and SetActive then shows it and starts the Play
 * routine, or hides it and stops the routine. EnsureFlipbook has to succeed first, since SetActive
 * does nothing without a living object.
 */
using System.Collections;
using System.Numerics;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>A flame object "EngineFlame_Flipbook" hung from a socket, animated frame by frame while shown.</summary>
public sealed class EngineFlameFlipbook : Component
{
    public Transform? _socketFB;
    public SceneObject? _fbGO;
    public SpriteRenderer? _sr;
    public Sprite[]? _frames;
    public float _fps = 12f;
    private Routine? _playCo;

    /// <summary>
    /// Can be called again to change the look: the existing object is reused and moved to the new
    /// socket. Null or empty frames leave everything as it was.
    /// </summary>
    public void EnsureFlipbook(Sprite[]? frames, Transform? socket, float fps, Vector2 localOffset, float uniformScale, string sortingLayerName, int sortingOrder, bool flipX)
    {
        if (frames is null || frames.Length == 0) return;
        _frames = frames;
        // A floor of 1 keeps the wait in Play finite, so an fps of 0 gives one frame a second.
        _fps = MathF.Max(fps, 1f);
        _socketFB = socket ?? Transform;
        if (!_fbGO.IsAlive)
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
        if (!_fbGO.IsAlive) return;
        _fbGO.SetActive(on);
        // The routine handle guards against a second loop when the flame is switched on twice.
        if (on) { if (_playCo is null) _playCo = StartRoutine(Play()); }
        else if (_playCo is not null) { StopRoutine(_playCo); _playCo = null; }
    }

    private IEnumerator Play()
    {
        if (_sr is null || _frames is null || _frames.Length == 0) yield break;
        int i = 0;
        // Computed once per run, so a changed _fps counts only after the flame is switched off and
        // on; 12 fps waits about 0.083 seconds.
        var wait = 1f / _fps;
        while (true)
        {
            _sr.Sprite = _frames[i];
            i = (i + 1) % _frames.Length;
            yield return new WaitSeconds(wait);
        }
    }
}
