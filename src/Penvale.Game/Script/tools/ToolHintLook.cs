using System.Numerics;
using Levels;
using Penvale.Engine;

namespace Tools;

/// <summary>
/// Shows the tool placements of a level's hint: a faint rocket pad where the hint lays it, aimed as the hint
/// aims it, beside the hint's faint strokes. The picture is built the first time the hint is shown.
/// </summary>
public static class ToolHintLook
{
    public const string PictureName = "RocketPadHint";
    public const float Alpha = 0.5f;

    public static void Show(SceneObject level)
    {
        foreach (var p in ToolHint.Placements(level))
        {
            if (p.Node.Find(PictureName) is { } shown) { shown.SetActive(true); continue; }
            var d = p.To - p.From;
            ToolTemplates.RocketPadGhost(p.Node, PictureName, p.From, d.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(d), Alpha);
        }
    }
}
