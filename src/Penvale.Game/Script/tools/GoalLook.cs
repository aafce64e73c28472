using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// Dresses a goal line in the colour of the car it accepts when its picture is still untinted (white):
/// the named colours directly, otherwise the colour of the scene's car with that id.
/// </summary>
public sealed class GoalLook : Component
{
    protected override void OnStart()
    {
        var goal = GetComponent<FinalLine>();
        var sr = GetComponent<SpriteRenderer>();
        if (goal is null || sr is null) return;
        var c = sr.Color;
        if (!(c.R > 0.99f && c.G > 0.99f && c.B > 0.99f)) return;
        Color? tint = goal.targetCarID switch
        {
            "Red" => FinalLine.RedColor,
            "Yellow" => FinalLine.YellowColor,
            "Blue" => FinalLine.BlueColor,
            _ => SceneObject.FindObjectsOfType<CarController>(includeInactive: true).FirstOrDefault(k => k.carID == goal.targetCarID)?.carColor,
        };
        if (tint is Color t) sr.Color = t with { A = c.A };
    }
}
