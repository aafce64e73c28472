using System.Numerics;
using Levels;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Scenes;
using Session;

namespace Ui;

public static partial class UiKit
{
    /// <summary>A menu screen: camera over the paper, the event system, the scrolling doodles and a root canvas; returns the canvas object.</summary>
    public static SceneObject MenuScreen(string name)
    {
        // The campaign's list tells its size, so the menus count every level even before one was played
        // (a larger count the play scene reported stays).
        var loader = SceneLoader.Instance;
        int listed = LevelLoader.ReadList(Engine.Current.Resources, LevelKind.Campaign.List).Count;
        if (listed > loader.levelsSize) loader.EnsureLevelCount(listed);
        PaperBackground.PlaceCamera(5f);
        UiEvents.Ensure();
        var back = Canvas(name + "Background", SortingOrders.MenuBackground);
        var scroller = ScrollingBackground(back.Owner, MenuArt.DoodleTile, Reference);
        foreach (var tile in scroller.tiles) tile?.Owner.AddComponent<Personalization.BackgroundSet>();
        return Canvas(name, SortingOrders.Screen).Owner;
    }

    /// <summary>Four tiles of <paramref name="sprite"/> at <paramref name="tileSize"/> under a new object on the canvas, with their scroller.</summary>
    public static BGMove ScrollingBackground(SceneObject canvas, Sprite sprite, Vector2 tileSize)
    {
        var root = UiBuild.Stretched("BGMove", canvas).Owner;
        var list = new UiImage?[4];
        for (int i = 0; i < 4; i++)
        {
            var box = UiBuild.Box("Tile" + i, root, tileSize, new Vector2(tileSize.X * (i % 2), tileSize.Y * (i / 2)), Vector2.Zero, Vector2.Zero);
            list[i] = box.Owner.AddComponent<UiImage>(img => { img.Sprite = sprite; img.RaycastTarget = false; });
        }
        return root.AddComponent<BGMove>(b => b.tiles = list);
    }

    /// <summary>A menu screen's title in ink at the top centre, kept in the current language.</summary>
    public static UiText Heading(SceneObject canvas, string keyZh)
    {
        var box = UiBuild.Box("Title", canvas, new Vector2(1000, 110), new Vector2(0, -40), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        var t = MenuLabel(box.Owner, keyZh, Title, Palette.Ink);
        var underline = UiBuild.Box("Underline", canvas, new Vector2(260, 8), new Vector2(0, -150), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        underline.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.RoundedFill; i.Type = ImageType.Sliced; i.Color = Palette.Gold.WithAlpha(0.8f); i.RaycastTarget = false; });
        return t;
    }

    /// <summary>A plain screen of the player's own levels: camera, event system and a canvas with the title; returns the canvas object.</summary>
    public static SceneObject PlainScreen(string name, string titleZh)
    {
        PaperBackground.PlaceCamera(5f);
        UiEvents.Ensure();
        var canvas = Canvas(name, SortingOrders.Screen).Owner;
        var title = UiBuild.Box("Title", canvas, new Vector2(1400, 160), new Vector2(0, -90), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // Large CJK sizes miss glyphs in the text atlas: 48 px is the largest exact size.
        Label(title.Owner, titleZh, 48);
        return canvas;
    }

    /// <summary>Wide paper buttons centred below a plain screen's title: one column, or two when there are more than five.</summary>
    public static List<Button> ButtonColumn(SceneObject canvas, params (string zh, Action onClick)[] items)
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
            var b = PaperButton("Button_" + i, canvas, zh, new Vector2(520, 96), new Vector2(x, top - r * spacing), null, 42);
            b.OnClick.AddListener(Click);
            b.OnClick.AddListener(onClick);
            list.Add(b);
        }
        return list;
    }

    /// <summary>A plain screen's back button at the top left.</summary>
    public static Button PlainBackButton(SceneObject canvas, Action onClick)
    {
        var b = RoundButton("BackButton", canvas, UiArt.BackArrow, 110, new Vector2(30, -30), new Vector2(0, 1));
        b.OnClick.AddListener(onClick);
        return b;
    }
}
