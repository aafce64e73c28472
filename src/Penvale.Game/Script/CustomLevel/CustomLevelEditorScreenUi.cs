/*
 * Builds the editor screen in code and returns it as a CustomLevelEditorUI whose fields point at
 * the finished widgets. Build makes the canvas and the component first, then works through the
 * tool bar, top row, bottom bar, right-hand panels and notification, storing each widget as it
 * goes. The small helpers create a widget through the kit and, where it hangs on an edge, pin it
 * with Anchor. No click or value handlers are attached here: the component does that in its
 * OnStart, so the fields have to be filled before that runs.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace CustomLevel;

/// <summary>
/// Lays out the editor's screen with the game's kit: tools down the left edge, the name and the level's
/// buttons along the top, the view, ink and car settings along the bottom, the car and element panels on
/// the right. Laid out on the 1920x1080 reference, it scales to every window from 960x540 up.
/// </summary>
public static class CustomLevelEditorScreenUi
{
    /// <summary>
    /// The order is the order on screen, top to bottom, and each string is the Chinese text key
    /// handed to the button. The tool bar's height fits these ten; a longer list needs a taller
    /// panel or a smaller step.
    /// </summary>
    private static readonly (CustomLevelEditor.EditorMode mode, string zh)[] Tools =
    {
        (CustomLevelEditor.EditorMode.Select, "选择"),
        (CustomLevelEditor.EditorMode.PlaceStaticBlock, "地面"),
        (CustomLevelEditor.EditorMode.PlaceLightBlock, "轻木块"),
        (CustomLevelEditor.EditorMode.PlaceHeavyBlock, "重木块"),
        (CustomLevelEditor.EditorMode.PlaceAccelerateBlock, "加速器"),
        (CustomLevelEditor.EditorMode.PlaceReverseGravityBlock, "反重力"),
        (CustomLevelEditor.EditorMode.PlaceSpring, "弹簧"),
        (CustomLevelEditor.EditorMode.PlaceButton, "按钮"),
        (CustomLevelEditor.EditorMode.Erase, "橡皮"),
        (CustomLevelEditor.EditorMode.Pan, "视野"),
    };

    public static CustomLevelEditorUI Build(CustomLevelEditor editor)
    {
        var canvas = UiKit.Canvas("CustomLevelEditorUI", SortingOrders.Screen).Owner;
        // The editor is handed over while the component is being added, so OnStart finds it set
        // and only searches the scene when it is null.
        var ui = canvas.AddComponent<CustomLevelEditorUI>(u => u.editor = editor);
        ui.mainUICanvasGroup = canvas.AddComponent<CanvasGroup>();

        // Tools down the left edge, one paper button each; the current one is gold.
        var toolBar = Panel("ToolBar", canvas, new Vector2(190, 990), new Vector2(0, 0.5f), new Vector2(16, 0));
        for (int i = 0; i < Tools.Length; i++)
        {
            var (mode, zh) = Tools[i];
            // The y offset is the button's top edge: 84 high plus a gap of 12 makes the step of
            // 96. The tenth button starts at -878 and ends at -962, inside the 990 high panel.
            var b = Button("Tool_" + mode, toolBar, zh, new Vector2(166, 84), new Vector2(0.5f, 1f), new Vector2(0, -14 - 96 * i));
            ui.toolButtons[mode] = b;
        }

        var top = canvas;
        ui.levelNameInput = UiBuild.TextInput("LevelNameInput", top, new Vector2(460, 76), default, CustomLevelTexts.Get("新关卡"), UiKit.Body, characterLimit: CustomLevelLimits.MaxNameLength);
        // The tool bar ends at 16 + 190 = 206, so 226 leaves a gap of 20 to its right.
        Anchor(ui.levelNameInput.Box, new Vector2(0, 1), new Vector2(226, -20));
        editor.levelNameInput = ui.levelNameInput;
        // Keep this order in step with the tuple assignment below, which hands the buttons to
        // their fields by index; "Reset" ends up in clearButton.
        var topButtons = new (string name, string zh)[] { ("Undo", "撤销"), ("Redo", "重做"), ("Save", "保存"), ("Test", "测试"), ("Publish", "发布"), ("Reset", "重置"), ("Exit", "退出") };
        var made = new Button[topButtons.Length];
        // The row is placed from the right edge: the last button sits at -20 and each earlier one
        // 160 further left, so the first of seven is at -980.
        for (int i = 0; i < topButtons.Length; i++)
            made[i] = Button(topButtons[i].name + "Button", canvas, topButtons[i].zh, new Vector2(150, 76), new Vector2(1, 1), new Vector2(-20 - 160 * (topButtons.Length - 1 - i), -20),
                topButtons[i].name == "Test" ? Palette.Go : null);
        (ui.undoButton, ui.redoButton, ui.saveButton, ui.testButton, ui.publishButton, ui.clearButton, ui.exitButton) = (made[0], made[1], made[2], made[3], made[4], made[5], made[6]);

        // The level's settings along the bottom.
        var bottom = Panel("LevelInfoPanel", canvas, new Vector2(1300, 110), new Vector2(0.5f, 0), new Vector2(90, 14));
        Caption(bottom, "视野", new Vector2(90, 60), new Vector2(-570, 0));
        // The range 50 to 200 matches the clamp in UpdateLevelInfo; change both together.
        ui.cameraScaleSlider = Slider("CameraScaleSlider", bottom, new Vector2(260, 40), new Vector2(-390, 0), 50, 200, true);
        ui.cameraScaleText = Value("CameraScaleText", bottom, new Vector2(-200, 0));
        Caption(bottom, "墨水", new Vector2(90, 60), new Vector2(-90, 0));
        ui.inkAmountSlider = Slider("InkAmountSlider", bottom, new Vector2(260, 40), new Vector2(90, 0), 1, 200, true);
        ui.inkAmountText = Value("InkAmountText", bottom, new Vector2(280, 0));
        Caption(bottom, "车辆", new Vector2(90, 60), new Vector2(400, 0));
        // The button gets no caption of its own because the label added next is rewritten by
        // UpdateLevelInfo with the car count.
        ui.carCountButton = Button("CarCountButton", bottom, "", new Vector2(110, 76), new Vector2(0.5f, 0.5f), new Vector2(520, 0));
        ui.carCountText = UiBuild.Label(ui.carCountButton.Owner, "1", UiKit.Large, Palette.Ink);

        // The car panel and the element panel on the right; only one shows, for the selected element.
        ui.carSettingsPanel = Panel("CarSettingsPanel", canvas, new Vector2(330, 360), new Vector2(1, 0.5f), new Vector2(-16, -40));
        Caption(ui.carSettingsPanel, "颜色", new Vector2(120, 60), new Vector2(-90, 130));
        ui.carColorButton = Button("CarColorButton", ui.carSettingsPanel, "", new Vector2(150, 70), new Vector2(0.5f, 0.5f), new Vector2(70, 130));
        ui.carColorText = UiBuild.Label(ui.carColorButton.Owner, "", UiKit.Body, Palette.Ink);
        ui.carInitialPowerText = Value("CarPowerText", ui.carSettingsPanel, new Vector2(0, 50), 300);
        // OnPower clamps to the same 0 to 200 before it stores the value.
        ui.carInitialPowerSlider = Slider("CarPowerSlider", ui.carSettingsPanel, new Vector2(280, 40), new Vector2(0, -10), 0, 200, true);
        ui.carFaceLeftToggle = UiBuild.Toggle("CarFaceLeftToggle", ui.carSettingsPanel, CustomLevelTexts.Get("朝左"), new Vector2(-20, -100), false, 44, UiKit.Body, labelWidth: 160);
        // The toggle was built with text already looked up, so its label is tied to the key here.
        // The child has to be called "Label", or the lookup fails while the screen is being built.
        Session.SessionLabel.Keep(ui.carFaceLeftToggle.Owner.Find("Label")!.GetComponent<UiText>()!, "朝左", CustomLevelTexts.Get);

        // Takes the same size and place as the car panel. The methods that show one panel do not
        // hide the other, so the caller has to.
        ui.specialElementSettingsPanel = Panel("SpecialElementSettingsPanel", canvas, new Vector2(330, 360), new Vector2(1, 0.5f), new Vector2(-16, -40));
        ui.rotateButton = Button("RotateButton", ui.specialElementSettingsPanel, "旋转", new Vector2(280, 76), new Vector2(0.5f, 0.5f), new Vector2(0, 120));
        // Strength has a box of its own so that it can be hidden for elements without strength
        // while the rotate button stays.
        ui.strengthPanel = UiBuild.Box("StrengthPanel", ui.specialElementSettingsPanel, new Vector2(300, 150), new Vector2(0, -40)).Owner;
        ui.strengthText = Value("StrengthText", ui.strengthPanel, new Vector2(0, 35), 300);
        ui.strengthSlider = Slider("StrengthSlider", ui.strengthPanel, new Vector2(280, 40), new Vector2(0, -25), 10, 200, true);

        // Copy and delete for whatever is selected, above the bottom bar on the right.
        ui.duplicateButton = Button("DuplicateButton", canvas, "复制", new Vector2(150, 76), new Vector2(1, 0), new Vector2(-180, 150));
        ui.deleteButton = Button("DeleteButton", canvas, "删除", new Vector2(150, 76), new Vector2(1, 0), new Vector2(-20, 150));

        ui.notificationText = UiBuild.Text("Notification", canvas, "", UiKit.Body, new Vector2(1300, 60), default, TextAnchor.MiddleCenter, Palette.Ink);
        Anchor(ui.notificationText.Owner.GetComponent<RectBox>()!, new Vector2(0.5f, 0), new Vector2(90, 136));
        // At the reference width this strip runs from 400 to 1700 and the copy button starts at
        // 1590, so a strip that took raycasts could catch clicks meant for the button.
        ui.notificationText.RaycastTarget = false;
        return ui;
    }

    /// <summary>
    /// Sets both anchors and the pivot to one point, so the box keeps its size and the offset runs
    /// from that point of the parent to the same point of the box. With (1, 1) and (-20, -20) the
    /// top right corner sits 20 in and 20 down. It replaces any position given at creation.
    /// </summary>
    private static void Anchor(RectBox box, Vector2 anchor, Vector2 position)
    {
        box.AnchorMin = box.AnchorMax = box.Pivot = anchor;
        box.AnchoredPosition = position;
    }

    private static SceneObject Panel(string name, SceneObject parent, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var card = UiKit.Card(name, parent, size);
        Anchor(card.Owner.GetComponent<RectBox>()!, anchor, position);
        return card.Owner;
    }

    /// <summary>
    /// An empty key makes a button without a caption, for callers that lay their own label over it.
    /// Anchor runs last because the position only means what the caller intends once the pivot is
    /// set.
    /// </summary>
    private static Button Button(string name, SceneObject parent, string zh, Vector2 size, Vector2 anchor, Vector2 position, Color? fill = null)
    {
        if (zh.Length > 0) CustomLevelTexts.Get(zh);
        var b = UiKit.PaperButton(name, parent, zh, size, position, fill, UiKit.Body);
        Anchor(b.Box, anchor, position);
        return b;
    }

    private static void Caption(SceneObject parent, string zh, Vector2 size, Vector2 position)
    {
        CustomLevelTexts.Get(zh);
        var box = UiBuild.Box("Caption_" + zh, parent, size, position);
        UiKit.Label(box.Owner, zh, UiKit.Body);
    }

    /// <summary>
    /// Starts empty and is filled by CustomLevelEditorUI. The default width suits a bare number;
    /// the panels pass 300 for a phrase with a number in it.
    /// </summary>
    private static UiText Value(string name, SceneObject parent, Vector2 position, float width = 110) =>
        UiBuild.Text(name, parent, "", UiKit.Body, new Vector2(width, 60), position, TextAnchor.MiddleCenter, Palette.Ink);

    /// <summary>
    /// Starts at its minimum. The level's or element's value comes later through the setters that
    /// do not notify.
    /// </summary>
    private static Slider Slider(string name, SceneObject parent, Vector2 size, Vector2 position, float min, float max, bool whole)
    {
        var s = UiBuild.Slider(name, parent, size, position, min, max, min);
        s.WholeNumbers = whole;
        return s;
    }
}
