using System.Numerics;
using Penvale.Engine;
using PlayWorld;
using Ui;

namespace Levels;

/// <summary>
/// Element templates of the level elements: goal lines (plain and gated by buttons), accelerator, gravity
/// reversal and level gravity, portal, springs, pressure button, timed gate, bomb with its trigger plate,
/// and breakable crate. Each builds its root under the parent at the local origin with our own pictures.
/// </summary>
public static class LevelElementTemplates
{
    public static void Register(ResourceStore store)
    {
        GameLayers.Define();
        store.RegisterLazyAsset(ButtonsGate.UnlockedSpritePath, () => ElementArt.GoalLine);
        store.RegisterLazyAsset(ButtonsGate.LockedSpritePath, () => ElementArt.GoalLineLocked);

        ElementTemplates.Register(store, ElementGroup.Element);
    }

    private static SceneObject Root(string name, SceneObject? parent, string layer = GameLayers.Element) =>
        new(name, parent) { LayerName = layer };

    private static BoxCollider Trigger(SceneObject o, Vector2 size, Vector2 offset = default) =>
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.Offset = offset; b.IsTrigger = true; });

    private static SpriteRenderer Look(SceneObject o, Sprite sprite, int order, Color? color = null) =>
        o.AddComponent<SpriteRenderer>(s => { s.Sprite = sprite; s.SortingOrder = order; s.Color = color ?? Color.White; });

    // ---- goals ----------------------------------------------------------------------------------

    /// <summary>A goal line for the red car; level files set "FinalLine.targetCarID". The gated one waits for its buttons.</summary>
    public static SceneObject Goal(SceneObject? parent, bool gated)
    {
        var o = Root("FinalLine", parent);
        Look(o, ElementArt.GoalLine, order: SortingOrders.GoalLine);
        Trigger(o, new Vector2(0.4f, ElementArt.GoalHeight - 0.2f));
        o.AddComponent<FinalLine>(f => f.targetCarID = "Red");
        o.AddComponent<GoalLook>();
        var anim = o.AddComponent<NamedAnimator>();
        anim.AddClip(new AnimationClip("triggered", 0.45f)
            .Track("", TrackProperty.ScaleX, (0f, 1f), (0.15f, 1.35f), (0.45f, 1f))
            .Track("", TrackProperty.ScaleY, (0f, 1f), (0.15f, 1.08f), (0.45f, 1f)));
        if (gated) o.AddComponent<ButtonsGate>();
        return o;
    }

    // ---- triggers ----------------------------------------------------------------------------------

    /// <summary>A 2 × 0.5 boost strip pushing along its +x; the cars' light wheels make 50 too strong, so it gives 6.</summary>
    public static SceneObject AccelerateBlock(SceneObject? parent)
    {
        var o = Root("AccelerateBlock", parent);
        Look(o, ElementArt.Accelerator, order: SortingOrders.FloorZone);
        Trigger(o, new Vector2(2f, 0.8f), new Vector2(0f, 0.15f));
        o.AddComponent<Accelerate>(a => a.baseForce = 6f);
        return o;
    }

    public static SceneObject ReverseGravityBlock(SceneObject? parent)
    {
        var o = Root("ReverseGravityBlock", parent);
        Look(o, ElementArt.GravityZone, order: SortingOrders.FloorZone);
        Trigger(o, new Vector2(1.4f, 1.4f));
        o.AddComponent<ReverseGravity>();
        return o;
    }

    public static SceneObject GravityOverride(SceneObject? parent)
    {
        var o = Root("GravityOverride", parent);
        o.AddComponent<LevelGravityOverride>();
        return o;
    }

    // ---- portal ---------------------------------------------------------------------------------------

    /// <summary>One portal; a level pairs two by "Portal.otherPortalName" and tints each pair alike.</summary>
    public static SceneObject Portal(SceneObject? parent)
    {
        var o = Root("Portal", parent, GameLayers.Portal);
        Look(o, ElementArt.Portal, order: SortingOrders.Portal, color: new Color(1f, 0.55f, 0.15f));
        Trigger(o, new Vector2(0.5f, 1.9f));
        o.AddComponent<Portal>();
        return o;
    }

    // ---- springs --------------------------------------------------------------------------------------

    /// <summary>An upward spring standing on its base at the origin; its pad is the trigger.</summary>
    public static SceneObject Spring(SceneObject? parent)
    {
        var o = Root("Spring", parent);
        Look(o, ElementArt.Spring, order: SortingOrders.LevelElement);
        Trigger(o, new Vector2(1f, 0.35f), new Vector2(0f, 0.45f));
        o.AddComponent<Spring>();
        return o;
    }

    /// <summary>
    /// A sideways spring on a wall at the origin pushing toward +x ("SideSpring.pushRight" false mirrors the push).
    /// Its plate and coil ("Coil") are solid, so nothing drives through them; only what reaches the pad at the
    /// coil's end is pushed.
    /// </summary>
    public static SceneObject SideSpring(SceneObject? parent)
    {
        var o = Root("SideSpring", parent);
        Look(o, ElementArt.SideSpring, order: SortingOrders.LevelElement);
        Trigger(o, new Vector2(0.3f, 1f), new Vector2(0.55f, 0f));
        var coil = new SceneObject("Coil", o) { LayerName = GameLayers.Ground };
        coil.AddComponent<BoxCollider>(b => { b.Size = new Vector2(0.46f, 0.9f); b.Offset = new Vector2(0.23f, 0f); b.Material = new PhysicsMaterial(0.3f, 0f); });
        o.AddComponent<SideSpring>(s => s.hitLayers = GameLayers.MovingMask);
        var anim = o.AddComponent<NamedAnimator>();
        anim.AddClip(new AnimationClip("spring", 0.3f).Track("", TrackProperty.ScaleX, (0f, 1f), (0.1f, 1.3f), (0.3f, 1f)));
        return o;
    }

    // ---- buttons and gates ---------------------------------------------------------------------------------

    /// <summary>A pressure button lying on the ground at the origin, pressed by anything that moves.</summary>
    public static SceneObject Button(SceneObject? parent)
    {
        var o = Root("Button", parent);
        Look(o, ElementArt.ButtonUp, order: SortingOrders.LevelElement);
        Trigger(o, new Vector2(0.9f, 0.3f), new Vector2(0f, 0.2f));
        o.AddComponent<ButtonController>(b =>
        {
            b.pressingLayers = GameLayers.MovingMask;
            b.normalSprite = ElementArt.ButtonUp;
            b.pressedSprite = ElementArt.ButtonDown;
        });
        return o;
    }

    /// <summary>
    /// A timer pad at the origin and a plank bridge ("Gate", placed by "GateLayout") that stands solid for a few
    /// seconds after something touches the pad; closed, it shows as a faint outline.
    /// </summary>
    public static SceneObject TimedGate(SceneObject? parent)
    {
        var o = Root("TimedGate", parent);
        Look(o, ElementArt.TimerPad, order: SortingOrders.LevelElement);
        Trigger(o, new Vector2(1f, 0.5f));
        var gate = new SceneObject("Gate", o) { LayerName = GameLayers.Ground };
        var col = gate.AddComponent<BoxCollider>(b => { b.Size = GateLayout.PlankSize; b.Material = new PhysicsMaterial(0.8f, 0f); });
        var sr = Look(gate, ElementArt.Plank, order: SortingOrders.GoalLine, color: new Color(0.95f, 0.8f, 0.55f));
        o.AddComponent<GateLayout>();
        o.AddComponent<TimedGateActivator>(t =>
        {
            t.gateTrigger = col;
            t.gateRenderer = sr;
            t.activatorLayers = GameLayers.MovingMask;
            t.windowSeconds = 2f;
            t.closedAlpha = 0.25f;
            t.openTint = new Color(0.95f, 0.8f, 0.55f, 1f);
        });
        return o;
    }

    // ---- bomb and crate -------------------------------------------------------------------------------------

    public static SceneObject Bomb(SceneObject? parent)
    {
        var o = Root("Bomb", parent, GameLayers.Bomb);
        Look(o, ElementArt.Bomb, order: SortingOrders.LevelBomb);
        o.AddComponent<CircleCollider>(c => { c.Radius = 0.4f; c.IsTrigger = true; });
        o.AddComponent<Bomb>(b =>
        {
            b.blockMask = Layers.Mask(GameLayers.StaticBlock, GameLayers.Crate);
            b.forceLayerMask = GameLayers.MovingMask;
            b.explosionFrames = ElementArt.ExplosionFrames;
        });
        return o;
    }

    /// <summary>A plate that lights the level's bombs ("BombTrigger.bombName" picks one) when something rolls over it.</summary>
    public static SceneObject BombTrigger(SceneObject? parent)
    {
        var o = Root("BombTrigger", parent);
        Look(o, ElementArt.ButtonUp, order: SortingOrders.LevelElement, color: new Color(1f, 0.75f, 0.3f));
        Trigger(o, new Vector2(0.9f, 0.3f), new Vector2(0f, 0.2f));
        o.AddComponent<BombTrigger>(t => t.triggerLayers = GameLayers.MovingMask);
        return o;
    }

    /// <summary>A 1 × 1 wooden crate, solid and fixed, that a blast breaks into pieces.</summary>
    public static SceneObject Crate(SceneObject? parent)
    {
        var o = Root("Crate", parent, GameLayers.Crate);
        Look(o, ElementArt.Crate, order: SortingOrders.LevelElement);
        o.AddComponent<BoxCollider>(b => b.Size = new Vector2(1f, 1f));
        o.AddComponent<BreakableCrate>(c =>
        {
            c.crackedSprite = ElementArt.CrateCracked;
            c.debrisSprites = ElementArt.CrateDebris;
        });
        return o;
    }
}
