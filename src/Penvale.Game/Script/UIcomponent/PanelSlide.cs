using System.Collections;
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;

namespace Ui;

/// <summary>
/// The motion of a panel that slides out of view and back and of the arrow on its handle, shared by the hint
/// panel and the tool shelf. Both run on real time, so a panel still moves while the game is paused.
/// </summary>
public static class PanelSlide
{
    /// <summary>
    /// Eases the box's anchored position from where it is when the routine starts to <paramref name="target"/>,
    /// lands exactly on it and then calls <paramref name="done"/>.
    /// </summary>
    public static IEnumerator Move(RectBox? box, Vector2 target, float duration, Curve ease, Action done)
    {
        var start = box?.AnchoredPosition ?? target;
        float t = 0f;
        while (t < duration)
        {
            if (box is not null) box.AnchoredPosition = start + (target - start) * ease.Evaluate(Math.Clamp(t / duration, 0f, 1f));
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        if (box is not null) box.AnchoredPosition = target;
        done();
    }

    /// <summary>
    /// Turns the arrow to <paramref name="to"/> degrees the short way round, lands exactly on it and then calls
    /// <paramref name="done"/>; an arrow that is missing or gone ends the turn at once.
    /// </summary>
    public static IEnumerator Turn(RectBox? arrow, float to, float duration, Curve ease, Action done)
    {
        if (arrow is null || !arrow.IsAlive) { done(); yield break; }
        float from = arrow.Transform.LocalRotation;
        float delta = ShortestTurn(from, to);
        float t = 0f;
        while (t < duration)
        {
            SetAngle(arrow, from + Math.Clamp(ease.Evaluate(Math.Clamp(t / duration, 0f, 1f)), 0f, 1f) * delta);
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        SetAngle(arrow, to);
        done();
    }

    /// <summary>Sets the arrow's angle at once (its picture follows); a missing or destroyed arrow is left alone.</summary>
    public static void SetAngle(RectBox? arrow, float angle)
    {
        if (!arrow.IsAlive) return;
        arrow.Transform.LocalRotation = angle;
        if (arrow.GetComponent<ITurnPicture>() is { } picture && ((Component)picture).IsActiveAndEnabled) picture.ShowTurn();
    }

    /// <summary>The signed turn in (-180, 180] that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float ShortestTurn(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
