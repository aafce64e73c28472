/*
 * Connects the editor screen's widgets to the level being edited. OnStart attaches the handlers; a
 * property handler reads the current level or selection, remembers the old value and passes an
 * apply and a revert action to Change, which asks the editor, records the undo step and refreshes
 * the screen. In the other direction the update and show methods copy level and element data into
 * the widgets. Publishing runs apart from this: checks and a confirmation, then save, upload, and
 * only after a successful upload the status change and the payment.
 */
using System.Globalization;
using System.Numerics;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Scenes;
using Services;
using Ui;

namespace CustomLevel;

/// <summary>
/// The editor's screen: tool buttons that choose the mode, the level's settings (view, ink, cars), the car
/// and element panels, and save, test, publish, reset and exit. Every change of the level goes through
/// the editor's change warning; values shown from the level are set without raising the widgets' handlers.
/// </summary>
public sealed class CustomLevelEditorUI : Component
{
    /// <summary>
    /// OnCreate takes this slot and OnDestroy releases it, so callers have to allow for null when
    /// no editor screen exists.
    /// </summary>
    public static CustomLevelEditorUI? Instance => Singleton.Get(ServiceTable.EditorScreen);

    public const float placementUIOpacity = 0.3f;
    /// <summary>
    /// The popup texts in OnPublish spell out 200 themselves, so a new price has to be changed
    /// there as well.
    /// </summary>
    public const int PublishCost = 200;

    public CustomLevelEditor? editor;
    /// <summary>Tool buttons by mode (select, the seven placements, erase, pan).</summary>
    public readonly Dictionary<CustomLevelEditor.EditorMode, Button> toolButtons = new();
    public TextInput? levelNameInput;
    public Slider? cameraScaleSlider, inkAmountSlider, carInitialPowerSlider, strengthSlider;
    public UiText? cameraScaleText, inkAmountText, carCountText, carColorText, carInitialPowerText, strengthText, notificationText;
    public Button? carCountButton, saveButton, testButton, publishButton, clearButton, exitButton, undoButton, redoButton,
        carColorButton, rotateButton, duplicateButton, deleteButton;
    public Toggle? carFaceLeftToggle;
    public SceneObject? carSettingsPanel, specialElementSettingsPanel, strengthPanel;
    public CanvasGroup? mainUICanvasGroup;

    /// <summary>
    /// The Time.RealTime after which OnUpdate clears the notification.
    /// </summary>
    private float _notificationUntil;

    protected override void OnCreate() => Singleton.Take(this, ServiceTable.EditorScreen);

    protected override void OnDestroy() => Singleton.Release(this, ServiceTable.EditorScreen);

    /// <summary>
    /// Asks the editor anew on each read, so a handler works on the level that is current when it
    /// runs; null without an editor.
    /// </summary>
    private CustomLevelData? Level => editor?.GetCurrentLevelData();

    protected override void OnStart()
    {
        // Without an editor the method stops before any listener is attached, and the buttons then
        // do nothing.
        editor ??= SceneObject.FindObjectOfType<CustomLevelEditor>();
        if (editor is null) return;
        carSettingsPanel?.SetActive(false);
        specialElementSettingsPanel?.SetActive(false);
        // A click on the tool already in use goes back to Select, so Spring clicked twice ends in
        // Select. Each pass of the loop has its own mode, which the handler keeps.
        foreach (var (mode, b) in toolButtons) b.OnClick.AddListener(() => editor.SetMode(editor.CurrentMode == mode && mode != CustomLevelEditor.EditorMode.Select ? CustomLevelEditor.EditorMode.Select : mode));
        saveButton?.OnClick.AddListener(() => editor.SaveLevel());
        testButton?.OnClick.AddListener(OnTest);
        publishButton?.OnClick.AddListener(OnPublish);
        clearButton?.OnClick.AddListener(OnReset);
        exitButton?.OnClick.AddListener(OnExit);
        undoButton?.OnClick.AddListener(() => editor.Undo());
        redoButton?.OnClick.AddListener(() => editor.Redo());
        duplicateButton?.OnClick.AddListener(() => editor.DuplicateSelectedElements());
        deleteButton?.OnClick.AddListener(() => editor.DeleteSelectedElements());
        cameraScaleSlider?.OnValueChanged.AddListener(OnCameraScale);
        inkAmountSlider?.OnValueChanged.AddListener(OnInkAmount);
        carCountButton?.OnClick.AddListener(OnCarCount);
        carColorButton?.OnClick.AddListener(OnCarColor);
        carInitialPowerSlider?.OnValueChanged.AddListener(OnPower);
        carFaceLeftToggle?.OnValueChanged.AddListener(OnFaceLeft);
        rotateButton?.OnClick.AddListener(OnRotate);
        strengthSlider?.OnValueChanged.AddListener(OnStrength);
        UpdateModeDisplay(editor.CurrentMode);
        // The first fill can follow the listeners because UpdateLevelInfo sets the widgets without
        // notifying, so opening a level does not count as a change.
        if (Level is { } l) UpdateLevelInfo(l);
        ShowNotification("在空白处拖动来画地面，拖动小车和旗子摆好位置，然后点测试。", 8f);
    }

    protected override void OnUpdate()
    {
        // Cleared through the same LocaleRefresh call that wrote the message, so both go one way.
        // The length check keeps this from repeating each frame once the text is empty.
        if (notificationText is not null && notificationText.Text.Length > 0 && Time.RealTime > _notificationUntil) LocaleRefresh.On(Owner).Write(notificationText, () => "");
        // Polled each frame, so undo and redo need not report to the screen. With no editor the
        // comparison with null is false and the button is disabled.
        if (undoButton is not null) undoButton.Interactable = editor?.UndoCount > 0;
        if (redoButton is not null) redoButton.Interactable = editor?.RedoCount > 0;
    }

    // ---- what the editor tells the screen -----------------------------------------------------

    public void UpdateModeDisplay(CustomLevelEditor.EditorMode mode)
    {
        foreach (var (m, b) in toolButtons)
            if (b.Owner.GetComponent<UiImage>() is { } img) img.Color = m == mode ? Palette.Gold : Palette.Paper;
        // Placement dims the screen a little but leaves it interactable, so another tool can still
        // be chosen.
        SetUIOpacity(CustomLevelEditor.IsPlacementMode(mode) ? 0.85f : 1f, true);
    }

    /// <summary>
    /// One flag drives both input settings: with false the screen ignores clicks and also lets them
    /// through to what lies behind it.
    /// </summary>
    public void SetUIOpacity(float opacity, bool interactable)
    {
        if (mainUICanvasGroup is null) return;
        mainUICanvasGroup.Alpha = opacity;
        mainUICanvasGroup.Interactable = interactable;
        mainUICanvasGroup.BlocksRaycasts = interactable;
    }

    /// <summary>
    /// Covers the level's own settings only; RefreshAll also renews the panel of the selected
    /// element.
    /// </summary>
    public void RefreshUI() { if (Level is { } l) UpdateLevelInfo(l); }

    public void UpdateLevelInfo(CustomLevelData? levelData)
    {
        if (levelData is null) return;
        levelNameInput?.SetTextWithoutNotify(levelData.levelName);
        // Repairs the level object itself, so the numbers below are read after the repair.
        levelData.ValidateAndFixData();
        // The clamp only limits what the slider receives; the text beside it prints the level's
        // own number.
        cameraScaleSlider?.SetValueWithoutNotify(Math.Clamp(levelData.cameraScalePercent, 50f, 200f));
        if (cameraScaleText is not null) cameraScaleText.Text = F("{0:F0}%", levelData.cameraScalePercent);
        // Applied here so that undoing or redoing a view change moves the camera too, not just the
        // slider.
        editor?.ApplyCameraScale();
        inkAmountSlider?.SetValueWithoutNotify(levelData.inkAmountPercent);
        // The function reads the level when it runs, so the text follows the ink value and the
        // language of that moment.
        LocaleRefresh.On(Owner).Write(inkAmountText, () => InkText(levelData));
        if (carCountText is not null) carCountText.Text = F("{0}", levelData.carCount);
        if (testButton is not null) testButton.Interactable = editor?.CanTest() ?? false;
    }

    private static string InkText(CustomLevelData l) => l.IsInfiniteInk() ? CustomLevelTexts.Get("无限") : l.GetInkAmountDisplayText();

    /// <summary>Shows the message (its Chinese key) for a while, in the language of the moment.</summary>
    public void ShowNotification(string keyZh) => ShowNotification(keyZh, 2.5f);

    /// <summary>
    /// A new message replaces the old one and its deadline: an 8 second hint shown at 0 and
    /// replaced at 1 by a 2.5 second message is gone after 3.5.
    /// </summary>
    public void ShowNotification(string keyZh, float seconds)
    {
        if (notificationText is null) return;
        LocaleRefresh.On(Owner).Write(notificationText, () => CustomLevelTexts.Get(keyZh));
        _notificationUntil = Time.RealTime + seconds;
    }

    public void SetMode(CustomLevelEditor.EditorMode mode) => editor?.SetMode(mode);

    public CanvasGroup? GetMainUICanvasGroup() => mainUICanvasGroup;

    // ---- car and element panels -----------------------------------------------------------------

    private CustomLevelData.LevelElementData? SelectedEntry(string? type = null)
    {
        // Gives the data only when exactly one element is selected and, if a type is asked for,
        // only for that type. None or several selected gives null, which the handlers take as
        // nothing to do.
        var sel = editor?.GetSelectedElements();
        if (sel is null || sel.Count != 1) return null;
        // Searches upwards as well, since the selected object may sit below the one that carries
        // the identifier, and includes inactive objects.
        var id = sel[0].GetComponentInParent<CustomLevelEditor.ElementIdentifier>(includeInactive: true)?.Id;
        var e = editor!.FindElementDataById(id);
        return type is null || e?.elementType == type ? e : null;
    }

    /// <summary>
    /// A missing colour counts as red, the first colour, while text that parses to anything but 1
    /// to 3 is shown as unknown.
    /// </summary>
    public static string ColorName(string? text) => text is null ? CustomLevelTexts.Get("红色") : LevelColors.Parse(text) switch
    {
        1 => CustomLevelTexts.Get("红色"), 2 => CustomLevelTexts.Get("黄色"), 3 => CustomLevelTexts.Get("蓝色"), _ => CustomLevelTexts.Get("未知"),
    };

    public void ShowCarSettings(SceneObject carElement)
    {
        carSettingsPanel?.SetActive(true);
        // The values come from the editor's selection, so the car has to be selected before this
        // is called; otherwise the panel opens with what it last showed.
        if (SelectedEntry(ElementTypes.Car) is not { } car) return;
        var colour = car.properties.GetValueOrDefault(ElementTypes.ColorIndexKey);
        LocaleRefresh.On(Owner).Write(carColorText, () => ColorName(colour));
        // The power is fixed in a local that the text function keeps, so a later change only shows
        // after another call, which RefreshAll makes.
        float power = CustomLevelRuntime.PowerOf(car);
        carInitialPowerSlider?.SetValueWithoutNotify(power);
        LocaleRefresh.On(Owner).Write(carInitialPowerText, () => F("车子动力: {0:F0}", power));
        // Setting it with notification would run OnFaceLeft and turn merely showing a car into a
        // change of the level.
        carFaceLeftToggle?.SetIsOnWithoutNotify(CustomLevelRuntime.FacesLeft(car));
    }

    public void HideCarSettings() => carSettingsPanel?.SetActive(false);

    public void ShowSpecialElementSettings(SceneObject element)
    {
        specialElementSettingsPanel?.SetActive(true);
        var e = SelectedEntry();
        // Elements without strength still get the panel for its rotate button; only the strength
        // box is hidden.
        bool strength = ElementTypes.HasStrength(e?.elementType);
        strengthPanel?.SetActive(strength);
        if (!strength || e is null) return;
        // Without a usable stored percentage the element counts as 100.
        float x = CustomLevelData.ParseNumber(e.properties.GetValueOrDefault(ElementTypes.StrengthPercentKey)) ?? 100f;
        strengthSlider?.SetValueWithoutNotify(Math.Clamp(x, 10f, 200f));
        LocaleRefresh.On(Owner).Write(strengthText, () => F("力度: {0:F0}%", x));
    }

    public void HideSpecialElementSettings() => specialElementSettingsPanel?.SetActive(false);

    // ---- change handlers -------------------------------------------------------------------------

    /// <summary>A property change as one undoable step, through the change warning; a refused one shows the old value again.</summary>
    private void Change(Action apply, Action revert)
    {
        if (editor is null) return;
        // The action may run later or not at all, depending on the warning, so callers work out
        // old and new values beforehand and capture them.
        editor.CheckModificationWarningBeforeAction(() =>
        {
            apply();
            // Undo comes first, redo second. Both can run many times, so apply and revert have to
            // set fixed values and not toggle or add.
            editor.Record(new CustomLevelEditor.PropertyAction(editor, () => { revert(); RefreshAll(); }, () => { apply(); RefreshAll(); }));
            editor.MarkChanged();
            RefreshAll();
        }, RefreshAll);
    }

    private void RefreshAll()
    {
        RefreshUI();
        var sel = editor?.GetSelectedElements();
        // With none or several selected only the level's settings are renewed, because the panels
        // describe a single element.
        if (sel is { Count: 1 })
        {
            var e = SelectedEntry();
            editor!.UpdateElementVisualColor(sel[0], e);
            if (e?.elementType == ElementTypes.Car) ShowCarSettings(sel[0]);
            else if (CustomLevelEditor.IsSpecialElement(e?.elementType)) ShowSpecialElementSettings(sel[0]);
        }
    }

    private void OnCameraScale(float value)
    {
        if (Level is not { } l) return;
        // Read before Change, as the level still holds the old value here while the slider already
        // shows the new one.
        float before = l.cameraScalePercent;
        Change(() => l.SetCameraScalePercent(value), () => l.SetCameraScalePercent(before));
    }

    private void OnInkAmount(float value)
    {
        if (Level is not { } l) return;
        float before = l.inkAmountPercent;
        Change(() => l.SetInkAmountPercent(value), () => l.SetInkAmountPercent(before));
    }

    private void OnCarCount()
    {
        if (Level is not { } l || editor is null) return;
        // Calls the warning directly and passes no refusal action: unlike a slider, the button has
        // not altered its display yet, so there is nothing to put back.
        editor.CheckModificationWarningBeforeAction(() =>
        {
            // Cycles through 1 to 5: 3 becomes 4, and 5 goes back to 1.
            l.carCount = l.carCount >= 5 ? 1 : l.carCount + 1;
            editor.UpdateCarsAndFinalLines(true);
            RefreshUI();
        });
    }

    private void OnCarColor()
    {
        if (SelectedEntry(ElementTypes.Car) is not { } car || editor is null) return;
        string? before = car.properties.GetValueOrDefault(ElementTypes.ColorIndexKey);
        int? k = LevelColors.Parse(before);
        // Goes 1, 2, 3 and back to 1. A missing colour is shown as red, so the first click gives
        // 2, yellow, and not red again.
        string next = (k is null ? 2 : k <= 2 ? k.Value + 1 : 1).ToString(CultureInfo.InvariantCulture);
        string index = car.properties.GetValueOrDefault(ElementTypes.CarIndexKey) ?? "";
        // Colours the car and the finish line with the same car index together, so the pair keeps
        // matching on undo too. Null removes the key, which restores a car that had no colour
        // stored.
        void Set(string? color)
        {
            if (color is null) car.properties.Remove(ElementTypes.ColorIndexKey); else car.properties[ElementTypes.ColorIndexKey] = color;
            // Looked up on each run, so a later undo or redo acts on the finish line the level
            // holds then.
            var goal = Level!.elements.FirstOrDefault(g => g.elementType == ElementTypes.FinalLine && g.properties.GetValueOrDefault(ElementTypes.CarIndexKey) == index);
            if (goal is not null)
            {
                if (color is null) goal.properties.Remove(ElementTypes.ColorIndexKey); else goal.properties[ElementTypes.ColorIndexKey] = color;
                editor.UpdateElementVisualColor(editor.GetElementInstance(goal.elementId), goal);
            }
            editor.UpdateElementVisualColor(editor.GetElementInstance(car.elementId), car);
        }
        Change(() => Set(next), () => Set(before));
    }

    private void OnPower(float value)
    {
        if (SelectedEntry(ElementTypes.Car) is not { } car) return;
        string? before = car.properties.GetValueOrDefault(ElementTypes.InitialPowerKey);
        // Stored as whole-number text in the invariant culture, so the file does not depend on the
        // player's locale; 250 would be stored as "200".
        string text = MathF.Round(Math.Clamp(value, 0f, 200f)).ToString(CultureInfo.InvariantCulture);
        Change(() => car.properties[ElementTypes.InitialPowerKey] = text, () => Restore(car, ElementTypes.InitialPowerKey, before));
    }

    private void OnFaceLeft(bool isOn)
    {
        if (SelectedEntry(ElementTypes.Car) is not { } car || editor is null) return;
        string? before = car.properties.GetValueOrDefault(ElementTypes.FaceLeftKey);
        // Writes the facing, sets the rotation to 0 and mirrors the object through its x scale. If
        // the element has no object in the scene, only the data changes.
        void Face(string? v)
        {
            Restore(car, ElementTypes.FaceLeftKey, v);
            car.rotation = 0f;
            if (editor.GetElementInstance(car.elementId) is { } o) o.Transform.LocalScale = CustomLevelRuntime.FacesLeft(car) ? new Vector2(-1f, 1f) : Vector2.One;
        }
        Change(() => Face(isOn ? "True" : "False"), () => Face(before));
    }

    /// <summary>
    /// Null stands for a key that was not there, so it is removed rather than stored; readers such
    /// as ColorName treat a missing key as the default.
    /// </summary>
    private static void Restore(CustomLevelData.LevelElementData e, string key, string? value)
    {
        if (value is null) e.properties.Remove(key); else e.properties[key] = value;
    }

    /// <summary>
    /// Cars are included here, while OnRotate turns only the other four kinds.
    /// </summary>
    public static bool IsRotatableElement(string? type) =>
        type is ElementTypes.AccelerateBlock or ElementTypes.Button or ElementTypes.ReverseGravityBlock or ElementTypes.Spring or ElementTypes.Car;

    private void OnRotate()
    {
        if (editor is null) return;
        // Pairs each selected object with its data, so several elements turn in one undo step and
        // other kinds in the selection are left alone.
        var targets = editor.GetSelectedElements()
            .Select(o => (o, e: editor.FindElementDataById(o.GetComponentInParent<CustomLevelEditor.ElementIdentifier>(includeInactive: true)?.Id)))
            .Where(t => t.e is not null && t.e.elementType is ElementTypes.AccelerateBlock or ElementTypes.Button or ElementTypes.ReverseGravityBlock or ElementTypes.Spring)
            .ToList();
        if (targets.Count == 0) return;
        // ToList takes the angles now. A lazy query would be read after the turn and hand the new
        // angles to undo.
        var before = targets.Select(t => t.e!.rotation).ToList();
        // Angles match the targets by position, and data and object are set together so the scene
        // and the saved level agree.
        void Turn(IReadOnlyList<float> angles)
        {
            for (int i = 0; i < targets.Count; i++) { targets[i].e!.rotation = angles[i]; targets[i].o.Transform.Rotation = angles[i]; }
        }
        // Brings the angle into 0 to 360 before adding the quarter turn: -90 becomes 270 and then
        // 360, and the next turn starts from 0 and gives 90.
        var after = before.Select(a => (a % 360f + 360f) % 360f + 90f).ToList();
        Change(() => Turn(after), () => Turn(before));
    }

    private void OnStrength(float value)
    {
        if (editor is null) return;
        float v = Math.Clamp(value, 10f, 200f);
        // Takes each selected element that has strength, so one slider sets them all.
        var entries = editor.GetSelectedElements()
            .Select(o => editor.FindElementDataById(o.GetComponentInParent<CustomLevelEditor.ElementIdentifier>(includeInactive: true)?.Id))
            .Where(e => ElementTypes.HasStrength(e?.elementType)).Select(e => e!).ToList();
        if (entries.Count == 0) return;
        // One old value per element: 80 and 120 both set to 150 go back to 80 and 120 on undo.
        var before = entries.Select(e => e.properties.GetValueOrDefault(ElementTypes.StrengthPercentKey)).ToList();
        string text = MathF.Round(v).ToString(CultureInfo.InvariantCulture);
        Change(() => { foreach (var e in entries) e.properties[ElementTypes.StrengthPercentKey] = text; },
            () => { for (int i = 0; i < entries.Count; i++) Restore(entries[i], ElementTypes.StrengthPercentKey, before[i]); });
    }

    // ---- buttons --------------------------------------------------------------------------------

    private void OnTest()
    {
        // Checked again because the button's state is only as fresh as the last UpdateLevelInfo.
        if (editor is null || !editor.CanTest()) return;
        CustomLevelTexts.Popup("确认测试", "测试前会自动保存关卡，确定要进入测试模式吗？", "测试", () => editor.PlayLevel());
    }

    private void OnReset()
    {
        if (editor is null) return;
        CustomLevelTexts.Popup("确认重置", "确定要重置关卡吗？除小车和终点线以外的所有元素都将被清除（可以撤销）。", "重置", () => editor.ClearLevel());
    }

    private void OnExit()
    {
        if (editor is null) return;
        // Leaves at once when nothing would be lost; otherwise only the popup's confirm action
        // exits.
        if (!editor.HasUnsavedChanges) { editor.ExitEditor(); return; }
        CustomLevelTexts.Popup("放弃保存", "关卡有未保存的修改，确定要放弃保存并退出吗？", "放弃保存", () => editor.ExitEditor());
    }

    private void OnPublish()
    {
        var level = Level;
        if (level is null || editor is null) { Log.Error("[CustomLevelEditorUI] 无法获取当前关卡数据"); return; }
        var popups = PopupManager.Instance;
        if (popups is null) return;
        // Eligibility is checked before the coins, so a level that cannot be published never leads
        // to a message about money. The test flag only picks the wording.
        if (!level.CanBePublished())
        {
            CustomLevelTexts.Popup("无法发布", level.hasPassedTest ? "关卡已发布或状态异常。" : "关卡必须先通过测试才能发布！请点击测试按钮测试关卡。", "确定", null);
            return;
        }
        // A missing coin manager counts as too few coins; exactly 200 is enough. Nothing is spent
        // here, only after the upload succeeds.
        if (CoinManager.Instance is not { } coins || coins.Coins < PublishCost)
        {
            CustomLevelTexts.Popup("金币不足", "发布关卡需要200金币，您的金币不足。", "确定", null);
            return;
        }
        CustomLevelTexts.Popup("发布关卡", "发布关卡需要消耗200金币，确定要发布吗？", "发布", () => Publish(level));
    }

    private void Publish(CustomLevelData level)
    {
        // Saves first so that the stored level looked up below holds the latest edits, then reads
        // the level from the editor again.
        editor!.SaveLevel();
        level = editor.GetCurrentLevelData();
        // Prefers the manager's stored entry and falls back to the editor's level when the id is
        // not found.
        var stored = CustomLevelManager.Instance.GetCustomLevelById(level.uniqueId) ?? level;
        var path = CustomLevelManager.Instance.SaveLevelForPublishing(stored);
        // A null path means the publishing copy was not saved, so it stops before anything is
        // uploaded or paid.
        if (path is null)
        {
            Log.Warning("[CustomLevelEditorUI] 保存发布版本失败");
            CustomLevelTexts.Popup("发布失败", "关卡保存失败，无法发布到服务器。", "确定", null);
            return;
        }
        Log.Info("[CustomLevelEditorUI] 关卡已保存到发布目录: " + path);
        OnlineLevelCalls.UploadCustomLevel(stored, path, id =>
        {
            Log.Info("[CustomLevelEditorUI] 关卡发布成功，ID: " + id);
            // The id and status are stored before the coins go, also when the editor has closed meanwhile.
            bool open = this.IsAlive && editor is not null;
            // The upload answers later. If the editor is still open its current level gets the id,
            // otherwise the entry that was uploaded, saved through the manager.
            var current = open ? editor!.GetCurrentLevelData() : stored;
            current.serverLevelId = id;
            current.status = LevelStatus.Published;
            current.UpdateLastModifiedTime();
            if (open) editor!.SaveLevel(); else CustomLevelManager.Instance.SaveCustomLevel(current);
            // A payment that fails at this point is only logged; the level stays published.
            if (CoinManager.Instance?.TrySpend(PublishCost) == true) Analytics.AnalyticsManager.Instance.TrackGoldSpent(PublishCost, "custom_level_delivery", null);
            else Log.Warning("[CustomLevelEditorUI] 发布成功但消费金币失败");
            if (!open) return;
            Log.Info("[CustomLevelEditorUI] 本地状态已更新为已发布，serverLevelId: " + id);
            CustomLevelTexts.Popup("发布成功", "您的关卡已成功发布到服务器！", "确定", null);
        }, failure =>
        {
            // On failure the level keeps its status and no coins are taken, so the player can try
            // again.
            Log.Error("[CustomLevelEditorUI] 关卡发布失败: " + failure.Message);
            CustomLevelTexts.Popup("发布失败", () => failure.Message, "确定", null);
        });
    }

    /// <summary>
    /// The Chinese text is both the lookup key and the format, so a translation has to keep
    /// placeholders such as {0:F0}.
    /// </summary>
    private static string F(string zh, params object[] args) => CustomLevelTexts.Format(zh, args);
}
