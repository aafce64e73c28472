using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>Clips the drawing of its object's descendants (and their pointer hits) to the object's box.</summary>
public sealed class RectClip : Component
{
    /// <summary>True when every enabled clip above the object contains the screen point.</summary>
    internal static bool PassesClips(SceneObject obj, Vector2 screen)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            var clip = o.GetComponent<RectClip>();
            if (clip is not null && clip.Enabled && o.GetComponent<RectBox>() is { } box && !box.ContainsScreenPoint(screen)) return false;
        }
        return true;
    }
}
