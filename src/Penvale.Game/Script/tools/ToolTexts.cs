/*
 * Looks up a text by key, using the engine's localization tables when an engine is current and the
 * built-in list otherwise. The first lookup against a tables instance copies the entries into it,
 * so callers need no separate registration step.
 */
using Penvale.Engine;

namespace Tools;

/// <summary>The tools' player texts in the two languages, entered in the engine's localization tables.</summary>
public static class ToolTexts
{
    private static readonly (string key, string zh, string en)[] Entries =
    {
        ("tools.rocket", "火箭", "Rocket"),
        ("tools.engine", "引擎", "Engine"),
        ("tools.eraser", "橡皮擦", "Eraser"),
        ("tools.bomb", "炸弹", "Bomb"),
        ("tools.autopen", "自动笔", "Auto pen"),
        ("tools.confirm", "确认", "Confirm"),
        ("tools.cancel", "取消", "Cancel"),
        ("tools.exit", "退出道具", "Leave tool"),
        ("tools.shelf", "道具", "Tools"),
        ("tools.free", "免费", "Free"),
        ("tools.unlimited", "无限", "No limit"),
        ("tools.hint.rocket", "按下放置火箭板，拖动调整方向；小车经过时会被猛推一把。", "Press to lay a rocket pad and drag to aim it; a car that rolls over it is kicked forward."),
        ("tools.hint.engine", "给小车装上引擎，出发后一路向前推进。", "Fits the car with an engine that pushes it on once it drives."),
        ("tools.hint.eraser", "在画好的线上拖动即可擦掉，确认后返还擦掉的墨水。", "Drag over your lines to rub them out; confirming gives the ink back."),
        ("tools.hint.bomb", "点一下放置炸弹，可拖到别的格子；确认后引爆。", "Tap to place a bomb, drag it to another cell; confirm to blow it up."),
        ("tools.hint.autopen", "自动画出灰色提示线，确认后按长度消耗墨水。", "Draws the grey guide lines for you; confirming uses their length in ink."),
    };

    /// <summary>
    /// The tables that already hold the entries. Comparing by reference makes a new engine with new
    /// tables get its own copy on the next lookup.
    /// </summary>
    private static LocalizationTables? registeredIn;

    /// <summary>The text of a key in the current language (Chinese when no language was chosen).</summary>
    public static string Get(string key)
    {
        // With no engine only the Chinese column is used. An unknown key finds the default tuple,
        // whose zh is null, so the key itself is returned.
        if (!Engine.HasCurrent) return Entries.FirstOrDefault(e => e.key == key).zh ?? key;
        var tables = Engine.Current.Localization;
        if (!ReferenceEquals(registeredIn, tables))
        {
            foreach (var (k, zh, en) in Entries)
            {
                // A text already present is kept, so tables filled beforehand override these
                // entries, separately for each language.
                if (tables.GetIn("zh", k) is null) tables.Set("zh", k, zh);
                if (tables.GetIn("en", k) is null) tables.Set("en", k, en);
            }
            registeredIn = tables;
        }
        return tables.Get(key);
    }
}
