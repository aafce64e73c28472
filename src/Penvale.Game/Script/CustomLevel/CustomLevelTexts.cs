/*
 * Gives the level screens their wording from one table of Chinese and English pairs. Get looks a
 * text up, Format looks it up and then fills in its values, and Popup hands the game's popup
 * functions instead of finished strings, so that it can ask again for the wording. Callers pass
 * the Chinese text itself as the key, so a change to a Chinese entry must be made at its callers
 * as well.
 */
using System.Globalization;
using Services;

namespace CustomLevel;

/// <summary>
/// The player texts of the level editor, the player's level list and the player-made road through a level.
/// Chinese is the key and the default; the English beside each joins the engine's tables on first use.
/// </summary>
public static class CustomLevelTexts
{
    /// <summary>
    /// A key has to match the caller's string exactly, including line breaks, quotes and
    /// placeholders, and the English must use the same placeholder numbers. F0 and F1 only round:
    /// 12.34 under "最佳: {0:F1}" reads "Best: 12.3", and a strength must arrive as 50, not 0.5, to
    /// read "50%". The publishing price of 200 is written into the texts, so a new price means
    /// changing both languages and the callers' keys.
    /// </summary>
    private static readonly (string zh, string en)[] English =
    {
        ("关卡编辑器", "Level editor"),
        ("自制关卡", "My levels"),
        ("新关卡", "New level"),
        ("未命名关卡", "Untitled level"),
        ("保存", "Save"),
        ("测试", "Test"),
        ("发布", "Publish"),
        ("重置", "Reset"),
        ("退出", "Exit"),
        ("选择", "Select"),
        ("地面", "Ground"),
        ("轻木块", "Light block"),
        ("重木块", "Heavy block"),
        ("加速器", "Booster"),
        ("反重力", "Anti-gravity"),
        ("弹簧", "Spring"),
        ("按钮", "Button"),
        ("橡皮", "Eraser"),
        ("视野", "View"),
        ("墨水", "Ink"),
        ("车辆", "Cars"),
        ("颜色", "Colour"),
        ("朝左", "Face left"),
        ("旋转", "Rotate"),
        ("复制", "Copy"),
        ("删除", "Delete"),
        ("撤销", "Undo"),
        ("重做", "Redo"),
        ("取消", "Cancel"),
        ("确定", "OK"),
        ("创建", "Create"),
        ("未发布", "Unpublished"),
        ("已发布", "Published"),
        ("红色", "Red"),
        ("黄色", "Yellow"),
        ("蓝色", "Blue"),
        ("未知", "Unknown"),
        ("无限", "Unlimited"),
        ("未完成", "Not cleared"),
        ("已保存", "Saved"),
        ("保存失败：关卡只保存在内存中", "Save failed: the level is only kept in memory"),
        ("已截图", "Preview taken"),
        ("不能删除最后一辆车", "The last car cannot be removed"),
        ("在线服务暂不可用", "The online service is not available"),
        ("在空白处拖动来画地面，拖动小车和旗子摆好位置，然后点测试。", "Drag on empty paper to paint ground, drag the car and the flag into place, then press Test."),
        ("自制关卡列表无法读取，已原样保存为 {0}；为保护你的关卡，暂不保存新的修改", "Your levels could not be read. They were kept as {0}; to protect them, new changes are not saved for now"),
        ("服务器拒绝删除，本地关卡已保留：{0}", "The server refused to delete it; your copy is kept: {0}"),
        ("服务器删除失败，本地关卡已保留：{0}", "The server could not delete it; your copy is kept: {0}"),
        ("最佳: {0:F1}", "Best: {0:F1}"),
        ("游玩: {0}", "Plays: {0}"),
        ("车子动力: {0:F0}", "Power: {0:F0}"),
        ("力度: {0:F0}%", "Strength: {0:F0}%"),
        ("{0:F0}%", "{0:F0}%"),
        ("{0}", "{0}"),
        ("还没有创建任何自制关卡\n点击右上角的创建按钮开始制作吧！", "You have not made a level yet.\nPress Create at the top right to start!"),
        ("没有已发布的关卡\n切换到另一选项卡查看其他关卡", "No published levels.\nSwitch tabs to see your other levels"),
        ("没有未发布的关卡\n切换到另一选项卡查看其他关卡", "No unpublished levels.\nSwitch tabs to see your other levels"),
        ("没有找到匹配\"{0}\"的关卡\n请尝试其他搜索关键词或切换搜索类型", "No level matches \"{0}\".\nTry other words or another tab"),
        ("确定要删除选中的 {0} 个关卡吗？此操作不可撤销。", "Delete the {0} selected levels? This cannot be undone."),
        ("成功删除 {0} 个关卡", "{0} levels deleted"),
        ("{0} 个关卡未能从服务器删除，本地数据已保留", "{0} levels could not be deleted on the server; your copies are kept"),
        ("保留的关卡：", "Kept: "),
        ("{0} 个自制关卡无法读取，已原样保留在存档中", "{0} of your levels could not be read; they are kept unchanged in your save"),
        ("关卡已修改", "Level changed"),
        ("您修改了已发布的关卡，修改后的关卡需要重新通过测试才能再次发布。", "You changed a published level. It must pass its test again before it can be published again."),
        ("即将修改关卡", "Change this level?"),
        ("您即将修改已通过测试的关卡，继续修改将失去发布资格，修改后需要重新通过测试才能发布。确定要继续吗？", "This level has passed its test. Changing it means it must pass the test again before it can be published. Go on?"),
        ("继续修改", "Change it"),
        ("确认测试", "Test the level"),
        ("测试前会自动保存关卡，确定要进入测试模式吗？", "The level is saved before the test. Start the test now?"),
        ("确认重置", "Reset the level"),
        ("确定要重置关卡吗？除小车和终点线以外的所有元素都将被清除（可以撤销）。", "Reset the level? Everything but the cars and their flags is removed (you can undo it)."),
        ("放弃保存", "Discard changes"),
        ("关卡有未保存的修改，确定要放弃保存并退出吗？", "The level has unsaved changes. Leave without saving?"),
        ("无法发布", "Cannot publish"),
        ("关卡已发布或状态异常。", "The level is already published, or its state is not right."),
        ("关卡必须先通过测试才能发布！请点击测试按钮测试关卡。", "The level must pass its test first. Press Test to play it."),
        ("金币不足", "Not enough coins"),
        ("发布关卡需要200金币，您的金币不足。", "Publishing costs 200 coins; you do not have enough."),
        ("发布关卡", "Publish the level"),
        ("发布关卡需要消耗200金币，确定要发布吗？", "Publishing costs 200 coins. Publish now?"),
        ("发布失败", "Not published"),
        ("关卡保存失败，无法发布到服务器。", "The level could not be saved, so it was not published."),
        ("发布成功", "Published"),
        ("您的关卡已成功发布到服务器！", "Your level is published!"),
        ("确认删除", "Delete levels"),
        ("删除完成", "Deleted"),
    };

    /// <summary>
    /// Has to stay below English: static fields are initialised in the order they are written, so
    /// placed above it this would receive null.
    /// </summary>
    private static readonly ChineseKeyedTexts Texts = new(English);

    /// <summary>
    /// The returned string is fixed at the moment of the call. For text that must follow a change
    /// of language, pass a function that calls this, as ShowPanel and ToggleDeleteMode in
    /// CustomLevelSelect do.
    /// </summary>
    public static string Get(string zh) => Texts.Get(zh);

    /// <summary>
    /// The lookup comes first, so the values go into the translated text. Invariant culture keeps
    /// the decimal point the same on every system. Braces inside an argument, such as a search for
    /// "{1}", are shown as typed, but a placeholder without an argument throws a FormatException.
    /// </summary>
    public static string Format(string zh, params object[] args) => string.Format(CultureInfo.InvariantCulture, Get(zh), args);

    /// <summary>
    /// The game's popup with texts of this table, keyed by their Chinese, in the language of the moment and again
    /// after every change of language while it shows.
    /// </summary>
    public static void Popup(string titleZh, Func<string> message, string confirmZh, Action? onConfirm, Action? onCancel = null) =>
        PopupManager.Instance?.ShowPopup(() => Get(titleZh), message, () => Get(confirmZh), () => Get("取消"), onConfirm, onCancel);

    /// <summary>
    /// For messages without values: the key is wrapped in a function and looked up whenever the
    /// popup asks. A message with a count or a name needs the other overload, with Format inside
    /// its function. Without a PopupManager instance nothing is shown and neither action runs, so a
    /// step that must happen cannot depend on onConfirm alone.
    /// </summary>
    public static void Popup(string titleZh, string messageZh, string confirmZh, Action? onConfirm, Action? onCancel = null) =>
        Popup(titleZh, () => Get(messageZh), confirmZh, onConfirm, onCancel);
}
