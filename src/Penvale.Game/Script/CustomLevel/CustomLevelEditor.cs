using System.Collections;
using System.Globalization;
using System.Numerics;
using Penvale.Engine;
using PlayWorld;
using Services;
using TessorGames.Storage;

namespace CustomLevel;

/// <summary>
/// The level editor of the scene "CustomLevel". It edits a copy of the level (so leaving without saving
/// leaves the stored level as it was), shows every element as an inert copy of its template under the
/// level root, places and erases elements, keeps cars and goal lines in step with the car count, warns
/// before a tested level is changed, records every change for undo, and saves with a preview picture.
/// Input, selection, the placement preview and the shortcuts are in CustomLevelEditor.Input.cs.
/// </summary>
public sealed partial class CustomLevelEditor : Component
{
    public enum EditorMode
    {
        Select = 0, Pan = 1, PlaceStaticBlock = 2, PlaceLightBlock = 3, PlaceHeavyBlock = 4, PlaceAccelerateBlock = 5,
        PlaceReverseGravityBlock = 6, PlaceSpring = 7, PlaceButton = 8, Erase = 9,
    }

    /// <summary>Marks an element copy with the id of its document entry.</summary>
    public sealed class ElementIdentifier : Component
    {
        public string Id = "";
    }

    public const string LevelRootName = "LevelRoot";
    public static readonly Color SelectionOutlineColor = new(1f, 0.8f, 0f, 0.5f);

    public Camera? editorCamera;
    public SceneObject? levelRoot;
    public Penvale.Engine.UI.TextInput? levelNameInput;
    /// <summary>The target the preview picture is read from; its size is the document's fixed preview size.</summary>
    public RenderTarget? thumbnailRT;
    public Camera? thumbnailCamera;
    public Color selectionOutlineColor = SelectionOutlineColor;
    public float outlineScaleMultiplier = 1.05f;

    private EditorMode _currentMode = EditorMode.Select;
    private CustomLevelData _currentLevelData = new();
    private readonly Dictionary<string, SceneObject> _elementInstances = new(StringComparer.Ordinal);
    private bool _hasUnsavedChanges;
    private bool _hasConfirmedModificationWarning;

    public EditorMode CurrentMode => _currentMode;
    public bool HasUnsavedChanges => _hasUnsavedChanges;
    public CustomLevelData GetCurrentLevelData() => _currentLevelData;
    public IReadOnlyDictionary<string, SceneObject> ElementInstances => _elementInstances;

    /// <summary>Raised after every save with whether the level reached the store.</summary>
    public event Action<bool>? Saved;

    private static CustomLevelEditorUI? Screen => CustomLevelEditorUI.Instance;

    public static readonly (Vector2 car, Vector2 goal)[] Slots =
    {
        (new(-5, 0), new(8, 0)), (new(-5, 2), new(8, 2)), (new(-5, -2), new(8, -2)), (new(-5, 4), new(8, 4)), (new(-5, -4), new(8, -4)),
    };

    public static Vector2 CarSlot(int i) => i >= 0 && i < Slots.Length ? Slots[i].car : Vector2.Zero;
    public static Vector2 GoalSlot(int i) => i >= 0 && i < Slots.Length ? Slots[i].goal : Vector2.Zero;

    public static bool IsPlacementMode(EditorMode mode) => mode is >= EditorMode.PlaceStaticBlock and <= EditorMode.PlaceButton;

    public static string? TypeOf(EditorMode mode) => mode switch
    {
        EditorMode.PlaceStaticBlock => ElementTypes.StaticBlock,
        EditorMode.PlaceLightBlock => ElementTypes.LightBlock,
        EditorMode.PlaceHeavyBlock => ElementTypes.HeavyBlock,
        EditorMode.PlaceAccelerateBlock => ElementTypes.AccelerateBlock,
        EditorMode.PlaceReverseGravityBlock => ElementTypes.ReverseGravityBlock,
        EditorMode.PlaceSpring => ElementTypes.Spring,
        EditorMode.PlaceButton => ElementTypes.Button,
        _ => null,
    };

    public static Color GetColorByIndex(int index) => LevelColors.ByIndex(index);

    // ---- opening -------------------------------------------------------------------------

    protected override void OnStart()
    {
        // A test play may have left the game paused or slowed; the editor runs at normal speed.
        Time.TimeScale = 1f;
        editorCamera ??= Camera.Main;
        var target = CustomLevelEditorTarget.LevelToEdit;
        CustomLevelEditorTarget.LevelToEdit = null;
        OpenLevel(target);
        levelNameInput?.OnValueChanged.AddListener(OnLevelNameChanged);
    }

    /// <summary>Opens a copy of <paramref name="stored"/> (a new level when none) and builds its view.</summary>
    public void OpenLevel(CustomLevelData? stored)
    {
        _hasUnsavedChanges = false;
        _hasConfirmedModificationWarning = false;
        _undoStack.Clear();
        _redoStack.Clear();
        if (stored is not null)
        {
            _currentLevelData = stored.DeepCopy();
            CheckForModificationWarning();
        }
        else
        {
            _currentLevelData = new CustomLevelData
            {
                uniqueId = CustomLevelManager.NewId(), levelName = CustomLevelTexts.Get("新关卡"), author = "玩家", carCount = 1,
            };
            _currentLevelData.ValidateAndFixData();
            UpdateCarsAndFinalLinesCore(false);
        }
        _currentLevelData.ValidateAndFixData();
        levelRoot ??= Owner.Find(LevelRootName) ?? new SceneObject(LevelRootName, Owner);
        if (editorCamera is not null) editorCamera.OrthographicSize = CustomLevelData.BaseCameraOrthographicSize;
        UpdateLevelVisual();
        levelNameInput?.SetTextWithoutNotify(_currentLevelData.levelName);
        Screen?.UpdateLevelInfo(_currentLevelData);
    }

    /// <summary>Starts a new level in place of the one being edited.</summary>
    public void CreateNewLevel() => OpenLevel(null);

    /// <summary>Opens a stored level by its id (a copy, as always); nothing when there is none.</summary>
    public void LoadLevelById(string levelUniqueId)
    {
        if (CustomLevelManager.Instance.GetCustomLevelById(levelUniqueId) is { } level) OpenLevel(level);
    }

    private void OnLevelNameChanged(string newName)
    {
        string before = _currentLevelData.levelName;
        if (newName == before) return;
        CheckModificationWarningBeforeAction(() =>
        {
            Record(new PropertyAction(this, () => SetName(before), () => SetName(newName)));
            SetName(newName);
        }, () => levelNameInput?.SetTextWithoutNotify(before));
    }

    private void SetName(string name)
    {
        _currentLevelData.levelName = name;
        if (levelNameInput is not null && levelNameInput.Text != name) levelNameInput.SetTextWithoutNotify(name);
        MarkChanged();
    }

    private void CheckForModificationWarning()
    {
        if (!_currentLevelData.HasBeenModifiedSinceLastTest()) return;
        CustomLevelTexts.Popup("关卡已修改", "您修改了已发布的关卡，修改后的关卡需要重新通过测试才能再次发布。", "确定", null);
    }

    /// <summary>
    /// Runs a change of a level that has passed its test only after the player accepted, once per visit, that
    /// changing it costs its right to be published; other levels change at once. <paramref name="refused"/>
    /// runs when the player closes the warning (a widget puts its old value back).
    /// </summary>
    public void CheckModificationWarningBeforeAction(Action continueAction, Action? refused = null)
    {
        if (!_currentLevelData.hasPassedTest) { continueAction(); return; }
        if (_hasConfirmedModificationWarning)
        {
            Log.Info("[CheckModificationWarningBeforeAction] User already confirmed warning, executing action directly");
            continueAction();
            return;
        }
        var popups = PopupManager.Instance;
        if (popups is null) { Log.Error("[CheckModificationWarningBeforeAction] PopupManager.Instance is null!"); refused?.Invoke(); return; }
        Log.Info("[CheckModificationWarningBeforeAction] Showing modification warning popup");
        CustomLevelTexts.Popup("即将修改关卡", "您即将修改已通过测试的关卡，继续修改将失去发布资格，修改后需要重新通过测试才能发布。确定要继续吗？", "继续修改", () =>
        {
            Log.Info("[CheckModificationWarningBeforeAction] User confirmed, setting flag and executing action");
            _hasConfirmedModificationWarning = true;
            continueAction();
        }, refused);
    }

    /// <summary>Whether a change now would need the warning first (so a painting drag waits instead of asking twice).</summary>
    public bool NeedsWarning => _currentLevelData.hasPassedTest && !_hasConfirmedModificationWarning;

    public void MarkChanged() => _hasUnsavedChanges = true;

    // ---- the view ------------------------------------------------------------------------

    /// <summary>Destroys every element copy and builds one per element of the document, in list order.</summary>
    public void UpdateLevelVisual()
    {
        DeselectAllElements();
        RemovePreview();
        if (levelRoot is not null)
            foreach (var t in levelRoot.Transform.Children.ToList())
                if (t.Owner.Name.StartsWith("Editor_", StringComparison.Ordinal) || t.Owner.GetComponent<ElementIdentifier>() is not null)
                    SceneObject.DestroyImmediate(t.Owner);
        _elementInstances.Clear();
        foreach (var e in _currentLevelData.elements.ToList()) InstantiateFromData(e);
    }

    public SceneObject? InstantiateFromData(CustomLevelData.LevelElementData e)
    {
        if (!CustomLevelRuntime.TemplatePaths.TryGetValue(e.prefabName ?? "", out var path)) return null;
        if (_elementInstances.TryGetValue(e.elementId, out var old))
        {
            RemoveOutline(old);
            _selectedElements.Remove(old);
            SceneObject.DestroyImmediate(old);
            _elementInstances.Remove(e.elementId);
        }
        var obj = MakeInert(path, levelRoot);
        if (obj is null) return null;
        obj.Name = "Editor_" + e.elementType + "_" + e.elementId;
        obj.Transform.Position = e.position;
        obj.Transform.Rotation = e.rotation;
        if (e.elementType == ElementTypes.Car) obj.Transform.LocalScale = CustomLevelRuntime.FacesLeft(e) ? new Vector2(-1f, 1f) : Vector2.One;
        obj.AddComponent<ElementIdentifier>(i => i.Id = e.elementId);
        _elementInstances[e.elementId] = obj;
        UpdateElementVisualColor(obj, e);
        return obj;
    }

    /// <summary>A copy of a template that never moves or acts: its game behaviours, joints and bodies go; its colliders stay as triggers for picking.</summary>
    public static SceneObject? MakeInert(string templatePath, SceneObject? parent)
    {
        var obj = Engine.Current.Resources.Instantiate(templatePath, parent);
        if (obj is null) return null;
        if (obj.GetComponent<SpriteRenderer>() is { } own) own.SortingOrder = 10;
        foreach (var j in obj.GetComponentsInChildren<WheelJoint>(includeInactive: true)) SceneObject.DestroyImmediate(j);
        foreach (var c in obj.GetComponentsInChildren<Component>(includeInactive: true))
            if (c.GetType().Assembly == typeof(CustomLevelEditor).Assembly && c is not ElementIdentifier && c is not Drawable) SceneObject.DestroyImmediate(c);
        foreach (var rb in obj.GetComponentsInChildren<RigidBody>(includeInactive: true)) SceneObject.DestroyImmediate(rb);
        foreach (var col in obj.GetComponentsInChildren<Collider>(includeInactive: true)) { col.Enabled = true; col.IsTrigger = true; }
        return obj;
    }

    public void UpdateElementVisualColor(SceneObject? element, CustomLevelData.LevelElementData? data)
    {
        if (element is null || data is null) return;
        if (data.elementType == ElementTypes.Car)
        {
            if (LevelColors.Parse(data.properties.GetValueOrDefault(ElementTypes.ColorIndexKey)) is { } ci && element.Find("CarBody")?.GetComponent<SpriteRenderer>() is { } sr)
                sr.Color = LevelColors.ByIndex(ci);
        }
        else if (data.elementType == ElementTypes.FinalLine && data.properties.TryGetValue(ElementTypes.CarIndexKey, out var carIndex))
        {
            var car = FindElementDataByCarIndex(carIndex);
            if (car is not null && LevelColors.Parse(car.properties.GetValueOrDefault(ElementTypes.ColorIndexKey)) is { } ci && element.GetComponent<SpriteRenderer>() is { } sr)
                sr.Color = LevelColors.ByIndex(ci);
        }
    }

    public CustomLevelData.LevelElementData? FindElementDataById(string? elementId) =>
        _currentLevelData.elements.FirstOrDefault(e => e.elementId == elementId);

    public SceneObject? GetElementInstance(string? elementId) =>
        elementId is not null && _elementInstances.TryGetValue(elementId, out var o) ? o : null;

    public CustomLevelData.LevelElementData? FindElementDataByCarIndex(string carIndex) =>
        _currentLevelData.elements.FirstOrDefault(e => e.elementType == ElementTypes.Car && e.properties.GetValueOrDefault(ElementTypes.CarIndexKey) == carIndex);

    public void ApplyCameraScale()
    {
        if (editorCamera is null) return;
        editorCamera.OrthographicSize = _currentLevelData.cameraScalePercent / 100f * CustomLevelData.BaseCameraOrthographicSize;
        if (thumbnailCamera is not null) thumbnailCamera.OrthographicSize = editorCamera.OrthographicSize;
    }

    // ---- geometry: what an element covers ------------------------------------------------

    /// <summary>The world box an element copy covers: the union of its colliders' bounds (a unit box without any).</summary>
    public static Rect FootprintOf(SceneObject obj)
    {
        var cols = obj.GetComponentsInChildren<Collider>(includeInactive: true);
        if (cols.Count == 0) return new Rect(obj.Transform.Position.X - 0.5f, obj.Transform.Position.Y - 0.5f, 1f, 1f);
        var r = cols[0].Bounds;
        foreach (var c in cols.Skip(1)) r = Rect.FromMinMax(Vector2.Min(r.Min, c.Bounds.Min), Vector2.Max(r.Max, c.Bounds.Max));
        return r;
    }

    private static bool Overlaps(Rect a, Rect b)
    {
        // Boxes that only touch edge to edge sit side by side, so a painted row of ground closes up.
        const float slack = 0.02f;
        return a.X + slack < b.XMax && b.X + slack < a.XMax && a.Y + slack < b.YMax && b.Y + slack < a.YMax;
    }

    private Rect FootprintAt(string type, Vector2 position, SceneObject? self = null)
    {
        if (self is not null)
        {
            var r = FootprintOf(self);
            var d = position - self.Transform.Position;
            return new Rect(r.X + d.X, r.Y + d.Y, r.Width, r.Height);
        }
        var size = TemplateFootprint(type);
        return new Rect(position.X + size.X, position.Y + size.Y, size.Width, size.Height);
    }

    private readonly Dictionary<string, Rect> _templateFootprints = new(StringComparer.Ordinal);

    // The footprint of a template at the origin, measured once per type.
    private Rect TemplateFootprint(string type)
    {
        if (_templateFootprints.TryGetValue(type, out var r)) return r;
        r = new Rect(-0.5f, -0.5f, 1f, 1f);
        if (CustomLevelRuntime.TemplatePaths.TryGetValue(type, out var path) && MakeInert(path, null) is { } probe)
        {
            probe.Transform.Position = Vector2.Zero;
            r = FootprintOf(probe);
            SceneObject.DestroyImmediate(probe);
        }
        return _templateFootprints[type] = r;
    }

    /// <summary>Whether an element of the type fits at the position without covering another element.</summary>
    public bool IsPositionAvailable(Vector2 position, string elementType)
    {
        if (!CustomLevelRuntime.TemplatePaths.ContainsKey(elementType)) return true;
        var box = FootprintAt(elementType, position);
        return !_elementInstances.Values.Any(o => o.IsAlive && Overlaps(box, FootprintOf(o)));
    }

    /// <summary>The element copy under a world point (the one placed last wins), or none.</summary>
    public SceneObject? PickAt(Vector2 w)
    {
        SceneObject? hit = null;
        foreach (var e in _currentLevelData.elements)
            if (_elementInstances.TryGetValue(e.elementId, out var o) && o.IsAlive && FootprintOf(o).Contains(w)) hit = o;
        return hit;
    }

    private static string IdOf(SceneObject obj) => obj.GetComponentInParent<ElementIdentifier>(includeInactive: true)?.Id ?? "";

    // ---- placing and erasing -------------------------------------------------------------

    /// <summary>A new element id that no entry of the document uses.</summary>
    private string UnusedId(string type)
    {
        if (type is ElementTypes.Car or ElementTypes.FinalLine)
        {
            int n = _currentLevelData.elements.Count(e => e.elementType == type) + 1;
            while (_currentLevelData.elements.Any(e => e.elementId == string.Format(CultureInfo.InvariantCulture, "{0}_{1}", type, n))) n++;
            return string.Format(CultureInfo.InvariantCulture, "{0}_{1}", type, n);
        }
        return CustomLevelManager.NewId();
    }

    public CustomLevelData.LevelElementData NewEntry(string type, Vector2 position)
    {
        string id = UnusedId(type);
        var e = new CustomLevelData.LevelElementData
        {
            elementType = type, position = position, rotation = 0f, prefabName = type, elementId = id, layer = 0,
            customName = type is ElementTypes.Car or ElementTypes.FinalLine ? id : type,
        };
        if (ElementTypes.HasStrength(type)) e.properties[ElementTypes.StrengthPercentKey] = "100";
        return e;
    }

    /// <summary>Places an element of the current mode's type at a free position; true when it was placed.</summary>
    public bool PlaceElement(Vector2 position)
    {
        if (TypeOf(_currentMode) is not { } type || !IsPositionAvailable(position, type)) return false;
        if (!CustomLevelRuntime.TemplatePaths.ContainsKey(type)) return false;
        var e = NewEntry(type, position);
        AddEntry(e);
        Record(new PlaceElementAction(e, this));
        RemovePreview();
        lastPlacementPosition = position;
        return true;
    }

    internal void AddEntry(CustomLevelData.LevelElementData e)
    {
        _currentLevelData.elements.Add(e);
        InstantiateFromData(e);
        MarkChanged();
    }

    internal void RemoveEntry(string elementId)
    {
        int i = _currentLevelData.elements.FindIndex(x => x.elementId == elementId);
        if (i >= 0) _currentLevelData.elements.RemoveAt(i);
        if (_elementInstances.Remove(elementId, out var obj))
        {
            RemoveOutline(obj);
            _selectedElements.Remove(obj);
            SceneObject.DestroyImmediate(obj);
        }
        MarkChanged();
    }

    /// <summary>Erases the element under the position: never a goal line, never the last car (a car takes its goal line with it).</summary>
    public bool EraseElement(Vector2 position)
    {
        var hit = PickAt(position);
        if (hit is null) return false;
        var entry = FindElementDataById(IdOf(hit));
        if (entry is null) { RemoveEntry(IdOf(hit)); return true; }
        if (entry.elementType == ElementTypes.FinalLine) return false;
        var snapshot = Snapshot();
        if (entry.elementType == ElementTypes.Car)
        {
            int cars = _currentLevelData.elements.Count(e => e.elementType == ElementTypes.Car);
            if (cars < 2) { Screen?.ShowNotification("不能删除最后一辆车"); return false; }
            string? carIndex = entry.properties.GetValueOrDefault(ElementTypes.CarIndexKey);
            var goals = carIndex is null ? new List<CustomLevelData.LevelElementData>()
                : _currentLevelData.elements.Where(e => e.elementType == ElementTypes.FinalLine && e.properties.GetValueOrDefault(ElementTypes.CarIndexKey) == carIndex).ToList();
            RemoveEntry(entry.elementId);
            foreach (var g in goals) RemoveEntry(g.elementId);
            RearrangeCarsAndFinalLines();
            MaintainCarFinalLineAssociations();
            _currentLevelData.carCount = _currentLevelData.elements.Count(e => e.elementType == ElementTypes.Car);
            UpdateLevelVisual();
            Record(new SnapshotAction(this, snapshot, Snapshot()));
            Screen?.RefreshUI();
            return true;
        }
        RemoveElementFromData(entry.elementId, true);
        Record(new SnapshotAction(this, snapshot, Snapshot()));
        return true;
    }

    public void RemoveElementFromData(string elementId, bool maintainAssociations)
    {
        var e = FindElementDataById(elementId);
        if (e is null) return;
        RemoveEntry(elementId);
        if (maintainAssociations && e.elementType is ElementTypes.Car or ElementTypes.FinalLine) MaintainCarFinalLineAssociations();
        Screen?.RefreshUI();
    }

    // ---- cars and goal lines -------------------------------------------------------------

    /// <summary>Rebuilds the cars and goal lines from the car count (through undo).</summary>
    public void UpdateCarsAndFinalLines(bool instantiate)
    {
        var before = Snapshot();
        UpdateCarsAndFinalLinesCore(instantiate);
        Record(new SnapshotAction(this, before, Snapshot()));
        MarkChanged();
    }

    private void UpdateCarsAndFinalLinesCore(bool instantiate)
    {
        var d = _currentLevelData;
        d.elements.RemoveAll(e => e.elementType is ElementTypes.Car or ElementTypes.FinalLine);
        for (int i = 0; i < d.carCount; i++)
        {
            string color = (i < 3 ? i + 1 : 1).ToString(CultureInfo.InvariantCulture);
            string index = i.ToString(CultureInfo.InvariantCulture);
            var car = NewEntry(ElementTypes.Car, CarSlot(i));
            car.elementId = car.customName = "Car_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            car.properties = new() { [ElementTypes.ColorIndexKey] = color, [ElementTypes.CarIndexKey] = index, [ElementTypes.InitialPowerKey] = "100" };
            d.elements.Add(car);
            var goal = NewEntry(ElementTypes.FinalLine, GoalSlot(i));
            goal.elementId = goal.customName = "FinalLine_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            goal.properties = new() { [ElementTypes.ColorIndexKey] = color, [ElementTypes.CarIndexKey] = index };
            d.elements.Add(goal);
        }
        if (instantiate) UpdateLevelVisual();
    }

    public void RearrangeCarsAndFinalLines()
    {
        var cars = _currentLevelData.elements.Where(e => e.elementType == ElementTypes.Car).ToList();
        var goals = _currentLevelData.elements.Where(e => e.elementType == ElementTypes.FinalLine).ToList();
        for (int j = 0; j < cars.Count; j++)
        {
            cars[j].position = CarSlot(j);
            cars[j].properties[ElementTypes.CarIndexKey] = j.ToString(CultureInfo.InvariantCulture);
            cars[j].customName = "Car_" + (j + 1).ToString(CultureInfo.InvariantCulture);
            if (GetElementInstance(cars[j].elementId) is { } o) o.Transform.Position = cars[j].position;
        }
        for (int i = 0; i < goals.Count && i < cars.Count; i++)
        {
            goals[i].position = GoalSlot(i);
            goals[i].properties[ElementTypes.CarIndexKey] = i.ToString(CultureInfo.InvariantCulture);
            goals[i].customName = "FinalLine_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (GetElementInstance(goals[i].elementId) is { } o) o.Transform.Position = goals[i].position;
        }
    }

    public void MaintainCarFinalLineAssociations()
    {
        var cars = _currentLevelData.elements.Where(e => e.elementType == ElementTypes.Car).ToList();
        var goals = _currentLevelData.elements.Where(e => e.elementType == ElementTypes.FinalLine).ToList();
        for (int i = 0; i < cars.Count; i++) cars[i].properties[ElementTypes.CarIndexKey] = i.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < goals.Count; i++)
            goals[i].properties[ElementTypes.CarIndexKey] = (cars.Count == 0 ? i : i % cars.Count).ToString(CultureInfo.InvariantCulture);
    }

    public void EnsureCarProperties()
    {
        foreach (var e in _currentLevelData.elements)
        {
            if (e.elementType == ElementTypes.Car)
            {
                if (LevelColors.Parse(e.properties.GetValueOrDefault(ElementTypes.ColorIndexKey)) is not (>= 1 and <= 3)) e.properties[ElementTypes.ColorIndexKey] = "1";
                if (!e.properties.ContainsKey(ElementTypes.InitialPowerKey)) e.properties[ElementTypes.InitialPowerKey] = "100";
            }
            else if (e.elementType == ElementTypes.FinalLine) e.properties.Remove(ElementTypes.ColorIndexKey);
        }
    }

    // ---- save, clear, leave ----------------------------------------------------------------

    /// <summary>
    /// Stores the level with a fresh preview picture and tells the screen whether it worked. The store keeps
    /// its own copy: what is edited afterwards stays out of it until the next save.
    /// </summary>
    public bool SaveLevel()
    {
        var d = _currentLevelData;
        if (string.IsNullOrWhiteSpace(d.levelName)) d.levelName = CustomLevelTexts.Get("未命名关卡");
        MaintainCarFinalLineAssociations();
        EnsureCarProperties();
        d.thumbnailData = CapturePreview() ?? d.thumbnailData;
        var stored = d.DeepCopy();
        bool ok = CustomLevelManager.Instance.SaveCustomLevel(stored);
        // The store may have renamed the level, stamped it or renumbered ids: carry that back onto the level
        // being edited (the undo steps keep pointing at its elements) and redraw.
        d.levelName = stored.levelName;
        d.uniqueId = stored.uniqueId;
        d.createTime = stored.createTime;
        d.lastModifiedTime = stored.lastModifiedTime;
        for (int i = 0; i < d.elements.Count && i < stored.elements.Count; i++)
        {
            d.elements[i].elementId = stored.elements[i].elementId;
            d.elements[i].customName = stored.elements[i].customName;
        }
        levelNameInput?.SetTextWithoutNotify(_currentLevelData.levelName);
        UpdateLevelVisual();
        if (ok) _hasUnsavedChanges = false;
        Log.Info("[CustomLevelEditor] " + (ok ? "关卡已保存: " : "关卡保存失败: ") + _currentLevelData.levelName + "，元素 " + _currentLevelData.elements.Count.ToString(CultureInfo.InvariantCulture));
        Screen?.ShowNotification(ok ? "已保存" : "保存失败：关卡只保存在内存中");
        Screen?.RefreshUI();
        Saved?.Invoke(ok);
        return ok;
    }

    /// <summary>The level drawn by the engine into the preview target, as Base64 PNG; null when there is no target.</summary>
    public string? CapturePreview()
    {
        if (thumbnailRT is null || thumbnailCamera is null) return null;
        bool wasOn = thumbnailCamera.Enabled;
        RemovePreview();
        var hidden = _selectionOutlines.Values.Where(o => o.IsAlive && o.ActiveSelf).ToList();
        foreach (var o in hidden) o.SetActive(false);
        thumbnailCamera.Enabled = true;
        thumbnailCamera.OrthographicSize = _currentLevelData.cameraScalePercent / 100f * CustomLevelData.BaseCameraOrthographicSize;
        thumbnailCamera.Transform.Position = Vector2.Zero;
        FrameRenderer.RenderToTarget(Engine.Current, thumbnailCamera);
        string png = thumbnailRT.ToBase64Png();
        thumbnailCamera.Enabled = wasOn;
        foreach (var o in hidden) o.SetActive(true);
        Log.Info("已截图");
        return png;
    }

    /// <summary>Removes everything but the cars and goal lines (through undo).</summary>
    public void ClearLevel()
    {
        var before = Snapshot();
        _currentLevelData.elements.RemoveAll(e => e.elementType is not (ElementTypes.Car or ElementTypes.FinalLine));
        _currentLevelData.startPoint = _currentLevelData.endPoint = LevelVector.Zero;
        if (!_currentLevelData.elements.Any(e => e.elementType == ElementTypes.Car)) UpdateCarsAndFinalLinesCore(false);
        UpdateLevelVisual();
        levelNameInput?.SetTextWithoutNotify(_currentLevelData.levelName);
        Record(new SnapshotAction(this, before, Snapshot()));
        MarkChanged();
        Screen?.RefreshUI();
    }

    /// <summary>Back to the player's list; an unsaved copy is simply dropped.</summary>
    public void ExitEditor()
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is not null)
        {
            store.SetString(PlayerMadeRoutes.ReturnToPanelKey, PlayerMadeRoutes.CustomPanel);
            store.Save();
        }
        Engine.Current.Scenes.LoadAsync(PlayerMadeRoutes.ListScene);
    }

    /// <summary>Whether the level can be test-played: a car, a goal line, and a goal line for every car.</summary>
    public bool CanTest()
    {
        int cars = _currentLevelData.elements.Count(e => e.elementType == ElementTypes.Car);
        int goals = _currentLevelData.elements.Count(e => e.elementType == ElementTypes.FinalLine);
        return cars > 0 && goals > 0 && goals >= cars;
    }

    /// <summary>
    /// Saves the level and plays it; coming back from the play reopens the same level. The short wait before
    /// the play scene loads is in real time, so it ends even while the game's time is stopped.
    /// </summary>
    public void PlayLevel()
    {
        if (!CanTest()) return;
        SaveLevel();
        var stored = CustomLevelManager.Instance.GetCustomLevelById(_currentLevelData.uniqueId);
        CustomLevelToPlay.LevelUniqueId = _currentLevelData.uniqueId;
        CustomLevelToPlay.LevelName = _currentLevelData.levelName;
        CustomLevelToPlay.Source = CustomLevelToPlay.EntrySource.CustomLevelEditor;
        CustomLevelEditorTarget.LevelToEdit = stored ?? _currentLevelData;
        StartRoutine(LoadPlayScene());
    }

    private static IEnumerator LoadPlayScene()
    {
        yield return new WaitRealSeconds(0.1f);
        yield return new WaitRealSeconds(0.2f);
        Engine.Current.Scenes.LoadAsync(Session.SceneLoader.PlaySceneName);
    }

    protected override void OnDestroy()
    {
        thumbnailRT?.Dispose();
    }
}
