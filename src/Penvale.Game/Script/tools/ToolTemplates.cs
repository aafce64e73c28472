using System.Numerics;
using Levels;
using Penvale.Engine;
using Ui;

namespace Tools;

/// <summary>Element templates of the tools: the rocket pad the rocket tool lays, and the tutorial tag a tutorial level carries.</summary>
public static class ToolTemplates
{
    public const string RocketPadPath = ElementTemplates.RocketPad;
    public const string TutorialTagPath = ElementTemplates.TutorialTag;

    public static void Register(ResourceStore store) => ElementTemplates.Register(store, ElementGroup.Tool);

    /// <summary>
    /// A one-shot pad: a 1.6 × 0.5 trigger that kicks the chassis of a car along its arrow. Tuned for our light
    /// cars: a kick of 7 gives the 1.2 kg body about 6 m/s more, at most 10 m/s.
    /// </summary>
    public static SceneObject RocketPad(SceneObject? parent)
    {
        var o = new SceneObject("RocketPad", parent);
        if (Layers.Find(GameLayers.Element) >= 0) o.LayerName = GameLayers.Element;
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector2(1.6f, 0.5f); b.IsTrigger = true; });
        var plank = new SceneObject("Square", o);
        plank.AddComponent<SpriteRenderer>(s => { s.Sprite = ToolArt.RocketPad; s.SortingOrder = SortingOrders.RocketPad; });
        var arrow = new SceneObject("Square (1)", o);
        arrow.AddComponent<SpriteRenderer>(s => { s.Sprite = ToolArt.PadArrow; s.SortingOrder = SortingOrders.PadArrow; });
        o.AddComponent<RocketPad>(r =>
        {
            r.impulse = 7f;
            r.maxSpeed = 10f;
            r.carLayers = Layers.Mask(GameLayers.CarBody);
        });
        return o;
    }

    /// <summary>
    /// A picture of a rocket pad that does nothing: no collider, no kick, its sprites at <paramref name="alpha"/>,
    /// aimed along <paramref name="dir"/>. The rocket tool's preview while aiming, and a hint's rocket.
    /// </summary>
    public static SceneObject RocketPadGhost(SceneObject? parent, string name, Vector2 at, Vector2 dir, float alpha)
    {
        var o = RocketPad(parent);
        o.Name = name;
        o.Transform.Position = at;
        o.Transform.Rotation = 0;
        foreach (var c in o.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        var pad = o.GetComponent<RocketPad>()!;
        pad.Enabled = false;
        foreach (var sr in o.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) sr.Color = sr.Color.WithAlpha(alpha);
        foreach (var p in pad.visualParts) Tools.RocketPad.TurnTo(p, dir);
        return o;
    }
}
