using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Scenes;

/// <summary>The simple menu scenes' shared look: paper, a title in ink and paper buttons in a column or a grid.</summary>
public static class MenuSceneUi
{
    public static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>Camera, event system and a canvas with the title; returns the canvas object.</summary>
    public static SceneObject Screen(string name, string titleZh)
    {
        PaperBackground.PlaceCamera(5f);
        UiEvents.Ensure();
        var canvas = UiBuild.Canvas(name, 0, Reference).Owner;
        var title = UiBuild.Box("Title", canvas, new Vector2(1400, 160), new Vector2(0, -90), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // Large CJK sizes miss glyphs in the text atlas: 48 px is the largest exact size.
        SessionArt.Label(title.Owner, titleZh, 48);
        return canvas;
    }

    /// <summary>Wide buttons centred on the screen below the title: one column, or two when there are more than five.</summary>
    public static List<Button> Column(SceneObject canvas, params (string zh, Action onClick)[] items)
    {
        var list = new List<Button>();
        int columns = items.Length > 5 ? 2 : 1;
        int rows = (items.Length + columns - 1) / columns;
        float spacing = 118f, top = (rows - 1) * spacing / 2f - 60f;
        for (int i = 0; i < items.Length; i++)
        {
            var (zh, onClick) = items[i];
            int r = i % rows, c = i / rows;
            float x = columns == 1 ? 0f : (c == 0 ? -300f : 300f);
            var b = SessionArt.Button("Button_" + i, canvas, zh, new Vector2(520, 96), new Vector2(x, top - r * spacing), null, 42);
            b.OnClick.AddListener(() => { var a = AudioManager.Instance; a.PlaySfx(a.button); });
            b.OnClick.AddListener(onClick);
            list.Add(b);
        }
        return list;
    }

    /// <summary>A grid of numbered level buttons (1-based captions); locked ones are greyed and do nothing.</summary>
    public static List<Button> Grid(SceneObject canvas, int count, Func<int, bool> unlocked, Action<int> onClick)
    {
        var list = new List<Button>();
        const int perRow = 8;
        const float cell = 170f;
        int rows = (count + perRow - 1) / perRow;
        for (int i = 0; i < count; i++)
        {
            int r = i / perRow, c = i % perRow;
            int inRow = Math.Min(perRow, count - r * perRow);
            var pos = new Vector2((c - (inRow - 1) / 2f) * cell, ((rows - 1) / 2f - r) * cell - 40f);
            bool open = unlocked(i);
            var b = SessionArt.Button("Level_" + (i + 1), canvas, "", new Vector2(140, 140), pos, open ? null : new Color(0.78f, 0.76f, 0.72f));
            UiBuild.Label(b.Owner, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 52, open ? Palette.Ink : Color.White).RaycastTarget = false;
            b.Interactable = open;
            int idx = i;
            b.OnClick.AddListener(() => onClick(idx));
            list.Add(b);
        }
        return list;
    }

    /// <summary>A back button at the top left.</summary>
    public static Button Back(SceneObject canvas, Action onClick)
    {
        var b = SessionArt.RoundButton("BackButton", canvas, SessionArt.BackArrow, 110, new Vector2(30, -30), new Vector2(0, 1));
        b.OnClick.AddListener(onClick);
        return b;
    }
}
