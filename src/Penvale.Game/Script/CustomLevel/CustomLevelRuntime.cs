/*
 * Builds the scene objects of one level document and then wires up their controls.
 * LoadAndInstantiateLevel must run first: it stores the document, the root and the canvas that the
 * other methods read, and sends the elements through Build, which hands cars to SetUpCar and goals
 * to SetUpGoal. SetupUIComponents comes after it, because it searches the root for built cars,
 * matches them back to document elements to learn their colours, and puts buttons and ink bar on
 * the canvas. UnloadLevel destroys the root and drops that shared state, so it belongs before the
 * next load.
 */
using System.Globalization;
using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;

namespace CustomLevel;

/// <summary>
/// Turns a player-made level document into a playable level in the play scene: one root with a copy of an
/// element template per element (goal lines and their gates first, so buttons find the gates), the car,
/// goal, accelerator and spring properties applied, a default car and goal when the level lacks them; then
/// one start button per car colour and the ink supply on the level's own canvas.
/// </summary>
public sealed class CustomLevelRuntime : Component
{
    public const string ObjectName = "CustomLevelRuntime";
    public const string RootPrefix = "CustomLevel_";
    public const string CanvasName = "LevelCanvas";

    /// <summary>Template of each element type, by the element's <c>prefabName</c>.</summary>
    public static readonly IReadOnlyDictionary<string, string> TemplatePaths = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [ElementTypes.StaticBlock] = ElementTemplates.Folder + "Blocks/StaticBlock",
        [ElementTypes.LightBlock] = ElementTemplates.Folder + "Blocks/LightBlock",
        [ElementTypes.HeavyBlock] = ElementTemplates.Folder + "Blocks/HeavyBlock",
        [ElementTypes.AccelerateBlock] = ElementTemplates.Folder + "AccelerateBlock",
        [ElementTypes.ReverseGravityBlock] = ElementTemplates.Folder + "ReverseGravityBlock",
        [ElementTypes.Spring] = ElementTemplates.Folder + "Spring",
        [ElementTypes.Button] = ElementTemplates.Folder + "Button",
        [ElementTypes.Car] = ElementTemplates.Folder + "Car",
        [ElementTypes.FinalLine] = ElementTemplates.Folder + "FinalLine",
    };

    public const string StartButtonTemplate = "Prefabs/StartButton";
    public const string InkBarTemplate = "Prefabs/InkBar";
    public const string LevelCanvasTemplate = ElementTemplates.Folder + "LevelCanvas";
    /// <summary>How fast a car's wheels turn at power 100 (the template's sign says which way is forward).</summary>
    public const float MotorSpeedPerHundred = 500f;

    /// <summary>
    /// This is the caller's own object, not a copy, and loading may append a default car or goal to
    /// it. The later lookups for goals, start buttons and ink all read from it.
    /// </summary>
    private CustomLevelData? _currentLevelData;
    private SceneObject? _levelRoot;
    /// <summary>
    /// Holds only elements the document came with; the default car and goal are built without being
    /// entered. Two elements with the same key share one entry, the later replacing the earlier,
    /// although both objects stay in the scene.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _elementInstances = new(StringComparer.Ordinal);

    public CustomLevelData? currentLevelData => _currentLevelData;
    public SceneObject? levelRoot => _levelRoot;
    public CustomLevelData? GetCurrentLevelData() => _currentLevelData;
    public SceneObject? GetLevelRoot() => _levelRoot;
    public IReadOnlyDictionary<string, SceneObject> ElementInstances => _elementInstances;

    /// <summary>The level's own canvas (start buttons, ink bar, restart button); made with the root.</summary>
    public SceneObject? LevelCanvas { get; private set; }

    private static ResourceStore Resources => Engine.Current.Resources;

    /// <summary>
    /// The position is rounded to two decimals in invariant format, so the key does not change with
    /// the system language: type T at (1.234, -2) gives "T_(1.23, -2.00)".
    /// </summary>
    public static string KeyOf(CustomLevelData.LevelElementData e) =>
        e.elementType + "_(" + e.position.x.ToString("F2", CultureInfo.InvariantCulture) + ", " + e.position.y.ToString("F2", CultureInfo.InvariantCulture) + ")";

    // ---- building ------------------------------------------------------------------------

    public void LoadAndInstantiateLevel(CustomLevelData levelData, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        levelData.FillMissing();
        _currentLevelData = levelData;
        // Only the map is emptied here. An earlier root is not destroyed by a new load, which is
        // why UnloadLevel has to come first.
        _elementInstances.Clear();
        _levelRoot = new SceneObject(RootPrefix + levelData.levelName, parent);
        // Without this template the elements are still built; SetupStartButtons and SetupInk then
        // log a warning and leave out their controls.
        LevelCanvas = Resources.Instantiate(LevelCanvasTemplate, _levelRoot);
        if (LevelCanvas is not null) LevelCanvas.Name = CanvasName;

        // The checks below run on this copy, so they see what the document held on entry and not
        // the defaults appended to it further down.
        var elements = levelData.elements.ToList();
        // Goals can be built before the cars they belong to because SetUpGoal looks up its car in
        // the document, not in the scene.
        foreach (var e in elements.Where(e => e.elementType == ElementTypes.FinalLine)) Enter(e, Build(e));
        // At this point the map holds only goals, as the other elements are entered afterwards.
        // The gate is added only when the level has a button, so goals in levels without buttons
        // are left as their template made them.
        if (elements.Any(e => e.elementType == ElementTypes.Button))
            foreach (var (key, obj) in _elementInstances)
                if (key.Contains(ElementTypes.FinalLine, StringComparison.Ordinal) && obj.GetComponent<ButtonsGate>() is null)
                {
                    obj.AddComponent<ButtonsGate>(g => g.groupId = "");
                    Log.Info("[CustomLevelRuntime] 为FinalLine添加ButtonsGate: " + obj.Name);
                }
        foreach (var e in elements.Where(e => e.elementType != ElementTypes.FinalLine)) Enter(e, Build(e));

        if (!elements.Any(e => e.elementType == ElementTypes.Car))
        {
            // Car index "0" and colour "1" are repeated in the default goal below, so when both
            // are missing they pair up with each other, 20 units apart on the same height.
            var car = DefaultElement(ElementTypes.Car, new LevelVector(-10f, 0f),
                new() { [ElementTypes.ColorIndexKey] = "1", [ElementTypes.CarIndexKey] = "0", [ElementTypes.InitialPowerKey] = "100" });
            // The car must be in the document before the default goal is built, since SetUpGoal
            // searches the document for it. SetupStartButtons needs it there too, to find the
            // car's colour.
            levelData.elements.Add(car);
            var built = Build(car);
            if (built?.GetComponent<CarController>() is { } c && string.IsNullOrEmpty(c.carID)) c.carID = car.elementId;
        }
        if (!elements.Any(e => e.elementType == ElementTypes.FinalLine))
        {
            var goal = DefaultElement(ElementTypes.FinalLine, new LevelVector(10f, 0f),
                new() { [ElementTypes.ColorIndexKey] = "1", [ElementTypes.CarIndexKey] = "0" });
            levelData.elements.Add(goal);
            Build(goal);
        }
        var plain = _levelRoot.Transform.Children.FirstOrDefault(t => t.Owner.Name == ElementTypes.FinalLine)?.Owner;
        if (plain is not null && plain.GetComponent<FinalLine>() is null) plain.AddComponent<FinalLine>();

        // This object is created without the level root as its parent, so UnloadLevel does not
        // destroy it with the level, and a later load that still finds it in the scene makes no
        // second one.
        if (SceneObject.FindObjectOfType<PlayWorld.Penvale>() is null)
        {
            new SceneObject("Penvale") { LayerName = GameLayers.Ground }.AddComponent<PlayWorld.Penvale>(p =>
            {
                p.groundMat = PlayWorldTemplates.StrokeMaterial;
                p.lineMat = PlayWorldTemplates.MakeLineMaterial();
            });
            Log.Info("[CustomLevelRuntime] 成功创建Penvale组件");
        }
    }

    private void Enter(CustomLevelData.LevelElementData e, SceneObject? built)
    {
        // An element whose template is missing yields null and gets no entry; the rest of the
        // level goes on loading.
        if (built is not null) _elementInstances[KeyOf(e)] = built;
    }

    /// <summary>
    /// Type and prefab name are both set to the same value because Build needs both: one picks the
    /// template, the other picks the setup.
    /// </summary>
    private static CustomLevelData.LevelElementData DefaultElement(string type, LevelVector at, Dictionary<string, string> props) => new()
    {
        elementType = type, prefabName = type, position = at, rotation = 0f, elementId = CustomLevelManager.NewId(),
        layer = 0, customName = type, properties = props,
    };

    /// <summary>
    /// The template is chosen by prefabName but the setup by elementType, so a document in which
    /// they differ gets one type's object with the other type's settings. Returns null, after a
    /// warning, when the name is unknown or the template cannot be instantiated.
    /// </summary>
    private SceneObject? Build(CustomLevelData.LevelElementData e)
    {
        if (!TemplatePaths.TryGetValue(e.prefabName ?? "", out var path) || Resources.Instantiate(path, _levelRoot) is not { } obj)
        {
            Log.Warning("找不到预制体: " + e.prefabName);
            return null;
        }
        obj.Transform.Position = e.position;
        // A NaN or infinite angle from the document would otherwise end up in the transform.
        obj.Transform.Rotation = float.IsFinite(e.rotation) ? e.rotation : 0f;
        var props = e.properties;
        switch (e.elementType)
        {
            case ElementTypes.Car: SetUpCar(obj, e); break;
            case ElementTypes.FinalLine: SetUpGoal(obj, e); break;
            case ElementTypes.AccelerateBlock:
                // The property is a percentage: 150 becomes a multiplier of 1.5. When it is absent
                // or not a number, the template's own multiplier stays. Springs below follow the
                // same rule.
                if (CustomLevelData.ParseNumber(props.GetValueOrDefault(ElementTypes.StrengthPercentKey)) is { } a && obj.GetComponentInChildren<Accelerate>() is { } acc)
                    acc.strengthMultiplier = a / 100f;
                break;
            case ElementTypes.Spring:
                if (CustomLevelData.ParseNumber(props.GetValueOrDefault(ElementTypes.StrengthPercentKey)) is { } s && obj.GetComponentInChildren<Spring>() is { } spring)
                    spring.strengthMultiplier = s / 100f;
                break;
            default:
                // Types without a case of their own, such as blocks and buttons, may override the
                // body kind. Case and surrounding blanks are ignored, and any other text keeps the
                // template's kind.
                if (props.TryGetValue(ElementTypes.IsStaticKey, out var st) && obj.GetComponent<RigidBody>() is { } rb)
                {
                    string v = st.Trim();
                    if (v.Equals("true", StringComparison.OrdinalIgnoreCase)) rb.Kind = BodyKind.Static;
                    else if (v.Equals("false", StringComparison.OrdinalIgnoreCase)) rb.Kind = BodyKind.Dynamic;
                }
                break;
        }
        return obj;
    }

    /// <summary>The colour index a car plays with: its own, made one that some goal colour matches.</summary>
    public static int CarColorIndex(CustomLevelData.LevelElementData car) => LevelColors.Normalised(car.properties.GetValueOrDefault(ElementTypes.ColorIndexKey));

    /// <summary>A car's power from its property: 0..200, 100 when absent or not a number.</summary>
    public static float PowerOf(CustomLevelData.LevelElementData car) =>
        Math.Clamp(CustomLevelData.ParseNumber(car.properties.GetValueOrDefault(ElementTypes.InitialPowerKey)) ?? 100f, 0f, 200f);

    /// <summary>
    /// A missing or unparsable value counts as facing right.
    /// </summary>
    public static bool FacesLeft(CustomLevelData.LevelElementData car) =>
        bool.TryParse(car.properties.GetValueOrDefault(ElementTypes.FaceLeftKey)?.Trim(), out bool left) && left;

    private static void SetUpCar(SceneObject obj, CustomLevelData.LevelElementData e)
    {
        var controller = obj.GetComponent<CarController>();
        if (controller is not null)
        {
            // The element id lets FindCarDataByCarController match this car on its first try. It
            // is temporary: SetupStartButtons later replaces it with an id made from the colour.
            if (string.IsNullOrEmpty(controller.carID)) controller.carID = e.elementId;
            controller.ChangeCarRotateState(false);
        }
        var color = LevelColors.ByIndex(CarColorIndex(e));
        if (obj.Find("CarBody") is { } body)
        {
            if (body.GetComponent<SpriteRenderer>() is { } sr) sr.Color = color;
            body.LayerName = GameLayers.CarBody;
        }
        if (controller is not null) controller.carColor = color;

        float power = PowerOf(e);
        bool left = FacesLeft(e);
        foreach (var j in obj.GetComponentsInChildren<WheelJoint>(includeInactive: true))
        {
            // Power 0 switches the motor off and leaves its speed untouched, so the car only
            // rolls.
            j.UseMotor = power > 0f;
            if (!j.UseMotor) continue;
            float forward = MathF.Sign(PlayWorldTemplates.MotorSpeed);
            // Power 60 gives a speed of 60 / 100 * 500 = 300 in the template's forward direction;
            // a car facing left gets the same speed with the opposite sign.
            j.MotorSpeed = forward * power / 100f * MotorSpeedPerHundred * (left ? -1f : 1f);
        }
        // Mirroring the car and reversing the motor sign above belong together: changing only one
        // would make the car drive opposite to the way it faces.
        obj.Transform.LocalScale = left ? new Vector2(-1f, 1f) : Vector2.One;
        foreach (var rb in obj.GetComponentsInChildren<RigidBody>(includeInactive: true)) { rb.Velocity = Vector2.Zero; rb.AngularVelocity = 0f; }
    }

    private void SetUpGoal(SceneObject obj, CustomLevelData.LevelElementData e)
    {
        obj.Transform.Position = e.position;
        var goal = obj.GetComponent<FinalLine>();
        if (goal is null)
        {
            goal = obj.AddComponent<FinalLine>();
            Log.Info("[CustomLevelRuntime] 为FinalLine预制体添加FinalLine组件");
        }
        var col = obj.GetComponent<Collider>();
        if (col is null) obj.AddComponent<BoxCollider>(b => b.IsTrigger = true);
        else if (!col.IsTrigger) { col.IsTrigger = true; Log.Info("[CustomLevelRuntime] 设置FinalLine碰撞器为触发器"); }
        if (!e.properties.TryGetValue(ElementTypes.CarIndexKey, out var carIndex)) return;
        // The indices are compared as text, so "0" and "00" do not match, and the first matching
        // car in the document wins. Without an index or a match, the goal keeps its template's
        // target and colour.
        var car = _currentLevelData?.elements.FirstOrDefault(c => c.elementType == ElementTypes.Car
            && c.properties.TryGetValue(ElementTypes.CarIndexKey, out var ci) && ci == carIndex);
        if (car is null) return;
        // The colour comes from the paired car, not from the goal's own colour property, so goal
        // and car agree even if the document gives them different colours.
        int index = CarColorIndex(car);
        goal.targetCarID = LevelColors.NameByIndex(index);
        if (obj.GetComponent<SpriteRenderer>() is { } sr) sr.Color = LevelColors.ByIndex(index);
    }

    public void UnloadLevel()
    {
        // The canvas and the elements were created under this root, so afterwards only the
        // references to them need clearing. Calling this with no level loaded does nothing
        // harmful, as each step accepts the empty state.
        if (_levelRoot is not null) SceneObject.DestroyImmediate(_levelRoot);
        _levelRoot = null;
        LevelCanvas = null;
        _elementInstances.Clear();
        _currentLevelData = null;
    }

    // ---- start buttons and ink ----------------------------------------------------------

    /// <summary>One start button per car colour, stacked at the bottom right of the level's canvas, and the ink supply.</summary>
    public void SetupUIComponents()
    {
        SetupStartButtons();
        SetupInk();
    }

    /// <summary>The element of a built car: by id, else by position, else by its place among the cars.</summary>
    public CustomLevelData.LevelElementData? FindCarDataByCarController(CarController car)
    {
        if (_currentLevelData is null) return null;
        var cars = _currentLevelData.elements.Where(e => e.elementType == ElementTypes.Car).ToList();
        // The id matches while the car still carries its element id. Once SetupStartButtons has
        // renamed the cars, the search normally falls to position, which only works while the car
        // is within 0.1 of where the document placed it.
        var found = cars.FirstOrDefault(e => e.elementId == car.carID)
            ?? cars.FirstOrDefault(e => Vector2.Distance(e.position, car.Transform.Position) < 0.1f);
        if (found is null)
            for (int i = 0; i < cars.Count && found is null; i++)
                if (int.TryParse(cars[i].properties.GetValueOrDefault(ElementTypes.CarIndexKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int ci) && ci == i)
                    found = cars[i];
        if (found is null)
        {
            var p = car.Transform.Position;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[CustomLevelRuntime] 无法找到车子数据: carID={0}, position=({1:F2}, {2:F2}, 0.00)", car.carID, p.X, p.Y));
        }
        return found;
    }

    private void SetupStartButtons()
    {
        if (_levelRoot is null) return;
        var cars = _levelRoot.GetComponentsInChildren<CarController>(includeInactive: true);
        if (cars.Count == 0) { Log.Warning("[CustomLevelRuntime] SetupStartButtons: 没有找到车子，跳过StartButton创建"); return; }
        // Sorting by height makes the first car of each colour group the one with the smallest Y;
        // that car is passed to MakeStartButton. Cars at equal height keep the order in which they
        // were found.
        var ordered = cars.Select((c, i) => (c, i)).OrderBy(t => t.c.Transform.Position.Y).ThenBy(t => t.i).Select(t => t.c).ToList();
        // Sorted keys make the button order follow the colour index: cars of colours 2, 1 and 2
        // give two buttons, colour 1 at the bottom and colour 2 above it.
        var groups = new SortedDictionary<int, List<CarController>>();
        foreach (var car in ordered)
        {
            // Every car is looked up before any id is rewritten in the loop below, because the
            // lookup relies on the element ids. Cars with no matching element share group -1,
            // which sorts first.
            int key = FindCarDataByCarController(car) is { } e ? CarColorIndex(e) : -1;
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<CarController>();
            list.Add(car);
        }
        int index = 0;
        foreach (var (key, list) in groups)
        {
            string id = "Car_" + LevelColors.NameByIndex(key);
            // Cars of one colour share an id because a button knows its target only by that id, so
            // one button can stand for the whole group.
            foreach (var c in list) c.carID = id;
            MakeStartButton(list[0], index++, key);
        }
    }

    private void MakeStartButton(CarController car, int index, int colorIndex)
    {
        if (LevelCanvas is null) { Log.Warning("[CustomLevelRuntime] 找不到Canvas，无法创建StartButton"); return; }
        var button = Resources.Instantiate(StartButtonTemplate, LevelCanvas);
        if (button is null) { Log.Warning("[CustomLevelRuntime] 找不到StartButton预制体"); return; }
        button.Name = "StartButton_" + car.carID;
        if (button.GetComponent<RectBox>() is { } box)
        {
            box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(1f, 0f);
            // Measured from the bottom right corner, 20 units in from the edge: buttons 0, 1 and 2
            // sit at heights 20, 150 and 280.
            box.AnchoredPosition = new Vector2(-20f, 20f + 130f * index);
        }
        button.SetActive(true);
        if (button.GetComponent<StartButton>() is not { } start) return;
        start.SetTargetCarID(car.carID);
        if (button.Find("sign")?.GetComponent<UiImage>() is { } sign) sign.Color = LevelColors.ByIndex(colorIndex);
        else Log.Warning("[CustomLevelRuntime] 找不到sign子物体，StartButton子物体: " + string.Join(", ", button.Transform.Children.Select(t => t.Owner.Name)));
        start.Enabled = true;
        car.started = car.succeed = car.failed = false;
    }

    private void SetupInk()
    {
        if (_currentLevelData is null) return;
        // A bar already on the canvas, even an inactive one, is used before a new one is made from
        // the template.
        var bar = LevelCanvas?.GetComponentInChildren<InkBar>(includeInactive: true);
        if (bar is null && LevelCanvas is not null && Resources.Instantiate(InkBarTemplate, LevelCanvas) is { } made)
        {
            made.Name = "InkBar";
            bar = made.GetComponentInChildren<InkBar>(includeInactive: true);
            if (bar is not null) { bar.Enabled = false; bar.Enabled = true; }
        }
        if (bar is null) { Log.Warning("[CustomLevelRuntime] 无法创建InkBar组件"); return; }
        if (_currentLevelData.IsInfiniteInk())
        {
            // Infinite ink is a very large supply, 1000 times the bar's base capacity, rather than
            // a separate mode of the bar.
            bar.SetCapacityMultiplier(1000f);
            Log.Info("[CustomLevelRuntime] 设置无限墨水模式");
        }
        else bar.SetCapacityMultiplier(_currentLevelData.GetActualInkAmount() / CustomLevelData.BaseInkAmount);
    }
}
