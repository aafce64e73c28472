using Levels;
using Penvale.Engine;
using Services;
using Session;

namespace PlayWorld;

/// <summary>
/// A goal line. It is reached once, by the body (layer "CarBody") of the car whose colour name equals
/// <see cref="targetCarID"/>, and then tells the level session.
/// </summary>
public sealed class FinalLine : TriggerEffect
{
    /// <summary>This goal has been reached (the level session reads it).</summary>
    public new bool hasTriggered;

    /// <summary>The car this goal accepts: "Red", "Yellow", "Blue" or a car id.</summary>
    public string targetCarID = "Red";

    public static readonly Color RedColor = new(1f, 0f, 0f, 1f);
    public static readonly Color YellowColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color BlueColor = new(0f, 0f, 1f, 1f);

    /// <summary>Goal lines made so far: a list of a level's goals kept by the session is stale once this moves.</summary>
    public static int Made { get; private set; }

    public FinalLine() => Made++;

    public bool Successed() => hasTriggered;

    /// <summary>Offered to the goal's animation: hides the goal.</summary>
    public void OnAnimationComplete() => Owner.SetActive(false);

    public override void ApplyEffect(RigidBody rb, CarController car)
    {
        if (hasTriggered) return;
        if (rb.Owner.LayerName != GameLayers.CarBody) return;
        if (ColorName(car.carColor, car.carID) != targetCarID) return;

        var audio = AudioManager.Instance;
        audio.PlaySfx(audio.touchflag);
        var anim = GetComponent<NamedAnimator>();
        if (anim is not null && anim.HasClip("triggered")) anim.Play("triggered");
        hasTriggered = true;
        var session = LevelManager.Instance;
        if (session is not null) session.CompleteCurrentLevel();
        else Log.Info($"[FinalLine] {Owner.Name} reached; no level session to tell.");
    }

    public override void ApplyEffect(RigidBody rb) { }

    /// <summary>"Red", "Yellow" or "Blue" for the three named colours, otherwise the car's id.</summary>
    public static string ColorName(Color c, string carID)
    {
        if (Same(c, RedColor)) return "Red";
        if (Same(c, YellowColor)) return "Yellow";
        if (Same(c, BlueColor)) return "Blue";
        return carID;
    }

    /// <summary>Colours are the same when their squared distance over r, g, b, a is below 1e-10.</summary>
    public static bool Same(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 9.9999994e-11f;
    }
}
