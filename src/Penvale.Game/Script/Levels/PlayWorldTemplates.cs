using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Ui;

namespace Levels;

/// <summary>
/// Element templates of the play world's core: the car, the three blocks, authored lines, the level canvas
/// with its ink bar and start and restart buttons. Each builder makes the element's root under the parent at
/// local origin with its children, components, colliders and art, and sets the default field values.
/// </summary>
public static class PlayWorldTemplates
{
    // Car tuning (world units are metres, masses kilograms).
    public const float BodyWidth = 1.7f, BodyHeight = 0.45f;
    public const float WheelRadius = 0.3f;
    public static readonly Vector2[] WheelSpots = { new(-0.6f, -0.33f), new(0.6f, -0.33f) };
    public const float BodyMass = 1.2f, WheelMass = 0.25f;
    /// <summary>Degrees per second; negative turns the wheels clockwise, which drives the car toward +x.</summary>
    public const float MotorSpeed = -600f;
    public const float MotorTorque = 2.5f;
    public const float SuspensionHz = 5f, SuspensionDamping = 0.75f;
    public const float WheelFriction = 1.0f, BodyFriction = 0.3f;
    /// <summary>Friction of drawn and authored strokes and of plain ground.</summary>
    public const float StrokeFriction = 0.9f;

    private static PhysicsMaterial? strokeMaterial;
    /// <summary>The physics material shared by every stroke's collider.</summary>
    public static PhysicsMaterial StrokeMaterial => strokeMaterial ??= new PhysicsMaterial(StrokeFriction, 0f);

    /// <summary>Line material of strokes when no line skin is equipped.</summary>
    public static Material MakeLineMaterial() => new() { Name = "InkLine", Color = Palette.Ink, ShaderName = "Sprites/Default" };

    public static void RegisterCore(ResourceStore store)
    {
        GameLayers.Define();
        LevelLoader.Register(store);
        ElementTemplates.Register(store, ElementGroup.Core);
    }

    /// <summary>The engine a level mounts on a car.</summary>
    public static SceneObject EngineModule(SceneObject? parent)
    {
        var o = new SceneObject("Engine", parent);
        o.AddComponent<CarEngineModule>();
        o.AddComponent<FittedEngine>();
        return o;
    }

    // ---- car ---------------------------------------------------------------------------

    /// <summary>
    /// Root "Car" (controller, a gravity-free rigid body that follows the body), "CarBody" on layer "CarBody"
    /// with the chassis and the wheel joints, "BackedSprite" under it, "Wheel1" and "Wheel2" tagged "Wheel",
    /// and "GroundCheck", the probe origin under the body.
    /// </summary>
    public static SceneObject Car(SceneObject? parent)
    {
        var root = new SceneObject("Car", parent);
        root.AddComponent<RigidBody>(rb => { rb.Kind = BodyKind.Dynamic; rb.GravityScale = 0f; rb.FreezeRotation = true; });

        var body = new SceneObject("CarBody", root) { LayerName = GameLayers.CarBody };
        var bodyRb = body.AddComponent<RigidBody>(rb => { rb.Mass = BodyMass; rb.AngularDamping = 0.2f; });
        body.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector2(BodyWidth, BodyHeight);
            b.Offset = new Vector2(0f, 0.02f);
            b.EdgeRadius = 0.04f;
            b.Material = new PhysicsMaterial(BodyFriction, 0f);
        });
        body.AddComponent<SpriteRenderer>(s => { s.Sprite = PlayWorldArt.CarBodySprite; s.SortingOrder = SortingOrders.CarBody; });
        var back = new SceneObject("BackedSprite", body);
        back.Transform.LocalPosition = new Vector2(0.03f, 0.03f);
        back.AddComponent<SpriteRenderer>(s => { s.Sprite = PlayWorldArt.CarBackSprite; s.SortingOrder = SortingOrders.CarBack; s.Color = new Color(1, 1, 1, 0.35f); });
        var probe = new SceneObject("GroundCheck", body);
        probe.Transform.LocalPosition = new Vector2(-0.95f, WheelSpots[0].Y - WheelRadius - 0.04f);

        for (int i = 0; i < 2; i++)
        {
            var w = new SceneObject("Wheel" + (i + 1), root) { Tag = "Wheel", LayerName = GameLayers.Wheel };
            w.Transform.LocalPosition = WheelSpots[i];
            var wrb = w.AddComponent<RigidBody>(rb => { rb.Mass = WheelMass; rb.AngularDamping = 0.05f; });
            w.AddComponent<CircleCollider>(c => { c.Radius = WheelRadius; c.Material = new PhysicsMaterial(WheelFriction, 0f); });
            w.AddComponent<SpriteRenderer>(s => { s.Sprite = PlayWorldArt.WheelSprite; s.SortingOrder = SortingOrders.Wheel; });
            var spot = WheelSpots[i];
            body.AddComponent<WheelJoint>(j =>
            {
                j.ConnectedBody = wrb;
                j.Anchor = spot;
                j.Axis = Vector2.UnitY;
                j.UseMotor = true;
                j.MotorSpeed = MotorSpeed;
                j.MaxMotorTorque = MotorTorque;
                j.Frequency = SuspensionHz;
                j.DampingRatio = SuspensionDamping;
            });
        }

        root.AddComponent<CarController>(c =>
        {
            c.carID = "Red";
            c.carColor = Color.Red;
            c.carBody = body;
            c.groundCheck1 = probe.Transform;
            c.groundCheckLength = 1.9f;
            c.whatIsGound = GameLayers.GroundMask;
            c.carBodyRb = bodyRb;
        });
        root.AddComponent<CarPaint>();
        root.AddComponent<CarProgress>();
        return root;
    }

    // ---- blocks ------------------------------------------------------------------------

    /// <summary>A 1 × 1 block (scaled by the level) on layer "StaticBlock"; light and heavy blocks are dynamic.</summary>
    public static SceneObject Block(SceneObject? parent, string name, BodyKind kind, Color fill, float mass)
    {
        var o = new SceneObject(name, parent) { LayerName = GameLayers.StaticBlock };
        o.AddComponent<RigidBody>(rb => { rb.Kind = kind; if (kind == BodyKind.Dynamic) rb.Mass = mass; });
        var col = o.AddComponent<BoxCollider>(b => { b.Size = Vector2.One; b.Material = StrokeMaterial; });
        o.AddComponent<ShapeLook>(s => { s.Shape = col; s.fill = fill; s.SortingOrder = SortingOrders.LevelShape; });
        return o;
    }

    // ---- lines -------------------------------------------------------------------------

    /// <summary>A designer-placed solid line from a point list, cuttable like a drawn stroke.</summary>
    public static SceneObject AuthoredLine(SceneObject? parent, IReadOnlyList<Vector2>? points)
    {
        var o = new SceneObject("AuthoredLine", parent);
        o.AddComponent<PrefabLine>(l =>
        {
            l.lineMat = MakeLineMaterial();
            l.groundMat = StrokeMaterial;
            if (points is not null) { l.useChildrenAsPoints = false; l.localPoints = points.ToList(); }
        });
        return o;
    }

    /// <summary>A hint stroke: a faint line renderer with its edge collider (disabled), tagged "HintLine".</summary>
    public static SceneObject HintStroke(SceneObject? parent, IReadOnlyList<Vector2> points)
    {
        var o = new SceneObject("HintLine", parent) { Tag = "HintLine", LayerName = GameLayers.Penvale };
        o.AddComponent<LineRenderer>(lr =>
        {
            lr.UseWorldSpace = false;
            lr.SetPositions(points);
            lr.Width = 0.2f;
            lr.Color = new Color(0.2f, 0.45f, 0.95f, 0.45f);
            lr.SortingOrder = SortingOrders.AuthoredLine;
        });
        var ec = o.AddComponent<EdgeCollider>(e => e.SetPoints(points));
        ec.Enabled = false;
        return o;
    }

    // ---- level canvas, ink bar, buttons -----------------------------------------------


    /// <summary>
    /// The level's canvas: tagged "InkReceiver" with the ink receiver, the ink bar at the top and the restart
    /// button at the top left. Start buttons are added per car id (see StartButton).
    /// </summary>
    public static SceneObject LevelCanvas(SceneObject? parent)
    {
        var o = new SceneObject("LevelCanvas", parent) { Tag = "InkReceiver" };
        o.AddComponent<RectBox>();
        o.AddComponent<CanvasScaler>(s =>
        {
            s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = UiKit.Reference;
            s.MatchWidthOrHeight = 0.5f;
        });
        o.AddComponent<Canvas>(c => c.SortingOrder = SortingOrders.PlayWorld);
        o.AddComponent<InkReceiverAdapter>();
        InkBarTemplate(o);
        RestartButtonTemplate(o);
        return o;
    }

    /// <summary>The ink bar: a pen-drawn frame with an ink fill (a slider that only shows) and the label "墨水".</summary>
    public static SceneObject InkBarTemplate(SceneObject? parent)
    {
        var holder = parent ?? new SceneObject("InkBarHolder");
        var slider = UiBuild.Slider("InkBar", holder, new Vector2(640, 56), new Vector2(0, -60), 0, 100, 100);
        var box = slider.Owner.GetComponent<RectBox>()!;
        box.AnchorMin = box.AnchorMax = new Vector2(0.5f, 1f);
        slider.Interactable = false;
        var o = slider.Owner;
        // Restyle: paper groove, ink fill, no handle.
        o.Find("Background")!.GetComponent<UiImage>()!.Color = new Color(0.86f, 0.82f, 0.72f);
        o.Find("Fill Area/Fill")!.GetComponent<UiImage>()!.Color = Palette.Ink;
        o.Find("Handle Slide Area")!.SetActive(false);
        var frame = UiBuild.Stretched("Frame", o, -6, 10, -6, 10);
        frame.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var label = Session.SessionLabel.Keep(UiBuild.Text("Label", o, Session.SessionTexts.Get("墨水"), 30, new Vector2(100, 56), new Vector2(-392, 0), TextAnchor.MiddleRight, Palette.Ink), "墨水", Session.SessionTexts.Get);
        label.RaycastTarget = false;
        o.AddComponent<InkBar>();
        return o;
    }

    /// <summary>A round start button at the bottom right, with a play sign in the colour of its cars ("sign").</summary>
    public static SceneObject StartButtonTemplate(SceneObject? parent, string targetCarID = "Red")
    {
        var holder = parent ?? new SceneObject("StartButtonHolder");
        var b = UiBuild.Button("StartButton", holder, "", new Vector2(150, 150), new Vector2(-20, 20), Palette.Paper);
        var box = b.Owner.GetComponent<RectBox>()!;
        box.AnchorMin = box.AnchorMax = new Vector2(1, 0);
        box.Pivot = new Vector2(1, 0);
        var img = b.Owner.GetComponent<UiImage>()!;
        img.Sprite = UiArt.Disc;
        var ring = UiBuild.Stretched("Ring", b.Owner);
        ring.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Ring; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var sign = UiBuild.Box("sign", b.Owner, new Vector2(70, 70), new Vector2(6, 0));
        sign.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.PlayTriangle; i.Color = Color.Red; i.RaycastTarget = false; });
        b.Owner.AddComponent<StartButton>(s => { s.button = b; s.targetCarID = targetCarID; });
        return b.Owner;
    }

    /// <summary>The restart button at the top left: a paper disc with a circular arrow.</summary>
    public static SceneObject RestartButtonTemplate(SceneObject? parent)
    {
        var holder = parent ?? new SceneObject("RestartButtonHolder");
        var b = UiBuild.Button("RestartButton", holder, "", new Vector2(110, 110), new Vector2(30, -30), Palette.Paper);
        var box = b.Owner.GetComponent<RectBox>()!;
        box.AnchorMin = box.AnchorMax = new Vector2(0, 1);
        box.Pivot = new Vector2(0, 1);
        b.Owner.GetComponent<UiImage>()!.Sprite = UiArt.Disc;
        var ring = UiBuild.Stretched("Ring", b.Owner);
        ring.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Ring; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var icon = UiBuild.Box("Icon", b.Owner, new Vector2(64, 64));
        icon.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.RestartArrow; i.Color = Palette.Ink; i.RaycastTarget = false; });
        b.Owner.AddComponent<RestartButton>(r => r.button = b);
        return b.Owner;
    }
}
