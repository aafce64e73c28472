using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace CustomLevel;

/// <summary>
/// The interactive half of the editor: the pointer paints, erases, selects, drags and pans by mode; a
/// translucent copy follows the pointer in a placement mode; the keyboard shortcuts; undo and redo. A
/// gesture that begins over the screen's widgets belongs to them until release; one that begins on the
/// level always ends on release, wherever the pointer is then.
/// </summary>
public sealed partial class CustomLevelEditor
{
    public const float minPlacementDistance = 0.5f;
    public const float minEraseDistance = 0.5f;
    public const float DragThreshold = 0.1f;
    public const float PanUnitsPerPixel = 0.01f;
    public const int MaxUndo = 200;

    private readonly List<SceneObject> _selectedElements = new();
    private readonly Dictionary<SceneObject, SceneObject> _selectionOutlines = new();
    private bool _isDragging;
    private Vector2 _lastMousePosition;
    private Vector2 _dragStartWorld;
    private SceneObject? _mousePreviewInstance;
    public Vector2 lastPlacementPosition;
    public Vector2 lastErasePosition;
    private readonly Stack<EditorAction> _undoStack = new();
    private readonly Stack<EditorAction> _redoStack = new();
    // The current press is on the level (not on a widget) and its gesture is ours.
    private bool _pressOnLevel;
    private Dictionary<SceneObject, Vector2>? _moveStart;

    public bool IsDragging => _isDragging;
    public int UndoCount => _undoStack.Count;
    public int RedoCount => _redoStack.Count;
    public SceneObject? PreviewInstance => _mousePreviewInstance;

    public List<SceneObject> GetSelectedElements() => _selectedElements.Where(o => o.IsAlive).ToList();

    public static bool IsSpecialElement(string? type) => type is ElementTypes.AccelerateBlock or ElementTypes.Button or ElementTypes.Spring;

    private Vector2 ToWorld(Vector2 screen) => editorCamera is null ? Vector2.Zero : editorCamera.ScreenToWorld(screen);

    protected override void OnUpdate()
    {
        _selectedElements.RemoveAll(o => !o.IsAlive);
        HandlePointer();
        HandleShortcuts();
    }

    // ---- pointer -------------------------------------------------------------------------

    private static bool OverUi => UiEvents.Exists && UiEvents.Current.IsPointerOverUi();

    private void HandlePointer()
    {
        var p = Input.PointerPosition;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || MathF.Abs(p.X) > 10000f || MathF.Abs(p.Y) > 10000f) return;
        var w = ToWorld(p);
        bool popupOpen = ModalStack.Current.Top is not null;
        if (Input.PointerDown)
        {
            _pressOnLevel = !OverUi && !popupOpen;
            if (_pressOnLevel) PointerDown(p, w);
        }
        else if (Input.PointerHeld && _pressOnLevel && !popupOpen) PointerDrag(p, w);
        if (Input.PointerUp || (!Input.PointerHeld && _pressOnLevel))
        {
            if (_pressOnLevel) PointerUp(w);
            _pressOnLevel = false;
        }
        if (!Input.PointerHeld && OverUi) RemovePreview();
        else if (!popupOpen) UpdatePreview(w);
    }

    private void PointerDown(Vector2 p, Vector2 w)
    {
        EndDrag();
        _lastMousePosition = w;
        _dragStartWorld = w;
        switch (_currentMode)
        {
            case EditorMode.Select: StartSelection(w); break;
            case EditorMode.Pan: _lastMousePosition = p; break;
            case EditorMode.Erase:
                CheckModificationWarningBeforeAction(() => EraseElement(w));
                lastErasePosition = w;
                break;
            default:
                if (IsPlacementMode(_currentMode)) CheckModificationWarningBeforeAction(() => PlaceElement(w));
                break;
        }
    }

    private void PointerDrag(Vector2 p, Vector2 w)
    {
        if (!_isDragging)
        {
            var from = _currentMode == EditorMode.Pan ? ToWorld(_lastMousePosition) : _dragStartWorld;
            if (Vector2.Distance(from, w) <= DragThreshold) return;
            _isDragging = true;
            if (_currentMode == EditorMode.Select && _selectedElements.Count > 0)
            {
                _moveStart = _selectedElements.Where(o => o.IsAlive).ToDictionary(o => o, o => o.Transform.Position);
                Screen?.SetUIOpacity(0.3f, true);
            }
        }
        switch (_currentMode)
        {
            case EditorMode.Pan: UpdatePan(p); break;
            case EditorMode.Select: MoveSelectedElements(w); break;
            case EditorMode.Erase:
                if (Vector2.Distance(w, lastErasePosition) > minEraseDistance && !NeedsWarning)
                {
                    EraseElement(w);
                    lastErasePosition = w;
                }
                break;
            default:
                if (IsPlacementMode(_currentMode) && Vector2.Distance(w, lastPlacementPosition) > minPlacementDistance && !NeedsWarning)
                    PlaceElement(w);
                break;
        }
    }

    private void PointerUp(Vector2 w)
    {
        if (_isDragging && _currentMode == EditorMode.Select) FinishSelection();
        EndDrag();
        lastPlacementPosition = Vector2.Zero;
        lastErasePosition = Vector2.Zero;
    }

    private void EndDrag()
    {
        if (_isDragging && _moveStart is not null) Screen?.SetUIOpacity(1f, true);
        _isDragging = false;
        _moveStart = null;
    }

    private void UpdatePan(Vector2 p)
    {
        if (editorCamera is null) return;
        var d = (p - _lastMousePosition) * -PanUnitsPerPixel;
        // Screen y grows downwards, world y upwards.
        editorCamera.Transform.Position += new Vector2(d.X, -d.Y);
        _lastMousePosition = p;
    }

    // ---- selection -----------------------------------------------------------------------

    private void StartSelection(Vector2 w)
    {
        DeselectAllElements();
        if (PickAt(w) is { } hit) SelectElement(hit);
    }

    public void SelectElement(SceneObject? element)
    {
        if (element is null || !element.IsAlive) return;
        DeselectAllElements();
        _selectedElements.Add(element);
        AddOutline(element);
        var entry = FindElementDataById(IdOf(element));
        if (entry?.elementType == ElementTypes.Car) { Screen?.ShowCarSettings(element); Screen?.HideSpecialElementSettings(); }
        else if (entry is not null && IsSpecialElement(entry.elementType)) { Screen?.HideCarSettings(); Screen?.ShowSpecialElementSettings(element); }
        else { Screen?.HideCarSettings(); Screen?.HideSpecialElementSettings(); }
    }

    public void SelectElements(IEnumerable<SceneObject> elements)
    {
        DeselectAllElements();
        foreach (var e in elements.Where(e => e.IsAlive)) { _selectedElements.Add(e); AddOutline(e); }
    }

    public void SelectAllElements() => SelectElements(_elementInstances.Values.ToList());

    public void DeselectAllElements()
    {
        foreach (var o in _selectedElements.ToList()) RemoveOutline(o);
        _selectedElements.Clear();
        Screen?.HideCarSettings();
        Screen?.HideSpecialElementSettings();
    }

    private void AddOutline(SceneObject element)
    {
        if (_selectionOutlines.ContainsKey(element) || FindElementDataById(IdOf(element)) is null) return;
        var source = element.Find("CarBody")?.GetComponent<SpriteRenderer>() ?? element.GetComponent<SpriteRenderer>();
        if (source?.Sprite is null) return;
        var outline = new SceneObject(element.Name + "_SelectionOutline", source.Owner);
        outline.Transform.LocalPosition = Vector2.Zero;
        outline.Transform.LocalRotation = 0f;
        outline.Transform.LocalScale = new Vector2(outlineScaleMultiplier);
        outline.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = source.Sprite;
            s.Color = selectionOutlineColor;
            s.SortingOrder = source.SortingOrder - 1;
            s.Material = source.Material;
            s.SortingLayer = source.SortingLayer;
        });
        _selectionOutlines[element] = outline;
    }

    private void RemoveOutline(SceneObject element)
    {
        if (!_selectionOutlines.Remove(element, out var outline)) return;
        if (outline.IsAlive) SceneObject.DestroyImmediate(outline);
    }

    private bool IsValidPosition(SceneObject obj, Vector2 p)
    {
        var entry = FindElementDataById(IdOf(obj));
        if (entry?.elementType is ElementTypes.Car or ElementTypes.FinalLine) return true;
        var box = FootprintAt(entry?.elementType ?? "", p, obj);
        return !_elementInstances.Values.Any(o => o.IsAlive && !_selectedElements.Contains(o) && Overlaps(box, FootprintOf(o)));
    }

    public void MoveSelectedElements(Vector2 w)
    {
        _selectedElements.RemoveAll(o => !o.IsAlive);
        if (_selectedElements.Count == 0) return;
        var d = w - _lastMousePosition;
        if (_selectedElements.All(o => IsValidPosition(o, o.Transform.Position + d)))
            foreach (var o in _selectedElements) o.Transform.Position += d;
        _lastMousePosition = w;
    }

    /// <summary>Writes the moved positions into the document (through the change warning and undo).</summary>
    public void FinishSelection()
    {
        if (_moveStart is null || _selectedElements.Count == 0) return;
        var from = _moveStart;
        var to = _selectedElements.Where(o => o.IsAlive).ToDictionary(o => IdOf(o), o => o.Transform.Position);
        var start = from.Where(kv => kv.Key.IsAlive).ToDictionary(kv => IdOf(kv.Key), kv => kv.Value);
        if (to.All(kv => start.TryGetValue(kv.Key, out var s) && s == kv.Value)) return;
        void Apply(Dictionary<string, Vector2> positions)
        {
            foreach (var (id, pos) in positions)
            {
                if (FindElementDataById(id) is { } e) e.position = pos;
                if (GetElementInstance(id) is { } o) o.Transform.Position = pos;
            }
            MarkChanged();
        }
        CheckModificationWarningBeforeAction(() =>
        {
            Apply(to);
            Record(new PropertyAction(this, () => Apply(start), () => Apply(to)));
        }, () => Apply(start));
    }

    public void DeleteSelectedElements()
    {
        var selection = GetSelectedElements();
        if (selection.Count == 0) return;
        CheckModificationWarningBeforeAction(() =>
        {
            var before = Snapshot();
            foreach (var o in selection)
            {
                string id = IdOf(o);
                RemoveElementFromData(id, true);
                if (o.IsAlive) SceneObject.DestroyImmediate(o);
                _elementInstances.Remove(id);
            }
            DeselectAllElements();
            Record(new SnapshotAction(this, before, Snapshot()));
        });
    }

    public void DuplicateSelectedElements()
    {
        var selection = GetSelectedElements();
        if (selection.Count == 0) return;
        CheckModificationWarningBeforeAction(() =>
        {
            var before = Snapshot();
            var made = new List<CustomLevelData.LevelElementData>();
            foreach (var o in selection)
            {
                if (FindElementDataById(IdOf(o)) is not { } src) continue;
                var copy = NewEntry(src.elementType, src.position + new LevelVector(1f, 0f));
                copy.prefabName = src.prefabName;
                copy.rotation = src.rotation;
                copy.properties = new Dictionary<string, string>(src.properties);
                // Each copy takes an id no entry uses, also after deletions.
                _currentLevelData.elements.Add(copy);
                made.Add(copy);
            }
            foreach (var c in made) InstantiateFromData(c);
            MarkChanged();
            Record(new SnapshotAction(this, before, Snapshot()));
        });
    }

    // ---- modes and preview ---------------------------------------------------------------

    public void SetMode(EditorMode mode)
    {
        if (mode == _currentMode) return;
        RemovePreview();
        _currentMode = mode;
        EndDrag();
        DeselectAllElements();
        Screen?.UpdateModeDisplay(mode);
        if (!IsPlacementMode(mode)) lastPlacementPosition = Vector2.Zero;
        if (mode != EditorMode.Erase) lastErasePosition = Vector2.Zero;
    }

    private void UpdatePreview(Vector2 w)
    {
        if (TypeOf(_currentMode) is not { } type || !CustomLevelRuntime.TemplatePaths.TryGetValue(type, out var path)) { RemovePreview(); return; }
        if (_mousePreviewInstance is null || !_mousePreviewInstance.IsAlive)
        {
            _mousePreviewInstance = MakeInert(path, levelRoot);
            if (_mousePreviewInstance is null) return;
            _mousePreviewInstance.Name = "Editor_Preview";
            foreach (var c in _mousePreviewInstance.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        }
        _mousePreviewInstance.Transform.Position = w;
        var color = IsPositionAvailable(w, type) ? new Color(0f, 1f, 0f, 0.5f) : new Color(1f, 0f, 0f, 0.5f);
        foreach (var sr in _mousePreviewInstance.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) sr.Color = color;
    }

    private void RemovePreview()
    {
        if (_mousePreviewInstance is not null && _mousePreviewInstance.IsAlive) SceneObject.DestroyImmediate(_mousePreviewInstance);
        _mousePreviewInstance = null;
    }

    public void CancelCurrentOperation()
    {
        EndDrag();
        DeselectAllElements();
        RemovePreview();
    }

    // ---- shortcuts -------------------------------------------------------------------------

    /// <summary>Whether a text input (the level's name) has the keyboard: then keys type, they do not edit.</summary>
    public static bool TypingText =>
        UiEvents.Exists && UiEvents.Current.Selected?.GetComponent<TextInput>() is { IsFocused: true };

    private void HandleShortcuts()
    {
        if (TypingText || ModalStack.Current.Top is not null) return;
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)) DeleteSelectedElements();
        if (ctrl && Input.GetKeyDown(Key.D)) DuplicateSelectedElements();
        if (ctrl && Input.GetKeyDown(Key.A)) SelectAllElements();
        if (ctrl && Input.GetKeyDown(Key.Z)) { if (shift) Redo(); else Undo(); }
        if (ctrl && Input.GetKeyDown(Key.S)) SaveLevel();
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Alpha0)) SetMode(EditorMode.Select);
        var keys = new[] { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7 };
        for (int i = 0; i < keys.Length; i++)
            if (!ctrl && Input.GetKeyDown(keys[i])) SetMode(EditorMode.PlaceStaticBlock + i);
    }

    // ---- undo and redo -------------------------------------------------------------------

    internal void Record(EditorAction action)
    {
        _undoStack.Push(action);
        _redoStack.Clear();
        if (_undoStack.Count > MaxUndo)
        {
            var keep = _undoStack.Take(MaxUndo).Reverse().ToList();
            _undoStack.Clear();
            foreach (var a in keep) _undoStack.Push(a);
        }
    }

    public void Undo()
    {
        if (_undoStack.Count == 0) return;
        CheckModificationWarningBeforeAction(() =>
        {
            var a = _undoStack.Pop();
            a.Undo();
            _redoStack.Push(a);
            MarkChanged();
            Screen?.RefreshUI();
        });
    }

    public void Redo()
    {
        if (_redoStack.Count == 0) return;
        CheckModificationWarningBeforeAction(() =>
        {
            var a = _redoStack.Pop();
            a.Redo();
            _undoStack.Push(a);
            MarkChanged();
            Screen?.RefreshUI();
        });
    }

    /// <summary>The document's elements and car count as they are now (for undo of changes that touch many elements).</summary>
    internal string Snapshot()
    {
        var copy = new CustomLevelData { elements = _currentLevelData.elements, carCount = _currentLevelData.carCount };
        return CustomLevelJson.Write(copy, indented: false, prepareProperties: true);
    }

    internal void Restore(string snapshot)
    {
        var back = CustomLevelData.FromJson(snapshot);
        if (back is null) return;
        _currentLevelData.elements = back.elements;
        _currentLevelData.carCount = back.carCount;
        UpdateLevelVisual();
    }

    /// <summary>An edit that can be taken back and done again.</summary>
    public abstract class EditorAction
    {
        public abstract void Undo();
        public abstract void Redo();
    }

    public sealed class PlaceElementAction(CustomLevelData.LevelElementData elementData, CustomLevelEditor editor) : EditorAction
    {
        private readonly CustomLevelData.LevelElementData _elementData = elementData;
        private readonly CustomLevelEditor _editor = editor;
        public override void Undo() => _editor.RemoveEntry(_elementData.elementId);
        public override void Redo() => _editor.AddEntry(_elementData);
    }

    public sealed class DeleteElementAction(CustomLevelData.LevelElementData elementData, CustomLevelEditor editor) : EditorAction
    {
        private readonly CustomLevelData.LevelElementData _elementData = elementData;
        private readonly CustomLevelEditor _editor = editor;
        public override void Undo() => _editor.AddEntry(_elementData);
        public override void Redo() => _editor.RemoveEntry(_elementData.elementId);
    }

    /// <summary>A change of many elements at once: the document's elements before and after.</summary>
    public sealed class SnapshotAction(CustomLevelEditor editor, string before, string after) : EditorAction
    {
        public override void Undo() => editor.Restore(before);
        public override void Redo() => editor.Restore(after);
    }

    /// <summary>A change of a value, by the two steps that set it back and forth.</summary>
    public sealed class PropertyAction(CustomLevelEditor editor, Action undo, Action redo) : EditorAction
    {
        public CustomLevelEditor Editor => editor;
        public override void Undo() => undo();
        public override void Redo() => redo();
    }
}
