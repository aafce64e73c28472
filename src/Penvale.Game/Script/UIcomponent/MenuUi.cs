using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Levels;
using Penvale.Game.Scenes;

/// <summary>
/// The menus' shared pieces in the game's ink-on-paper look: the screen (paper, its scrolling doodles and a
/// canvas fitted to the window), titles, large paper buttons with an icon, the round back button and windows.
/// Sizes are in the 1920 x 1080 reference units; the canvas scales them to the window, and pieces that belong
/// to an edge are anchored to it.
/// </summary>
public static class MenuUi
{
    public static readonly Vector2 Reference = new(1920, 1080);

    // Few type sizes: every size is a font atlas of its own in the window.
    public const float Small = EconomyUi.Small, Body = EconomyUi.Body, Large = EconomyUi.Large, Title = EconomyUi.Title, Display = EconomyUi.Display;

    /// <summary>Camera over the paper, the event system, the scrolling doodles and a root canvas; returns the canvas object.</summary>
    public static SceneObject Screen(string name)
    {
        // The campaign's list tells its size, so the menus count every level even before one was played
        // (a larger count the play scene reported stays).
        var loader = SceneLoader.Instance;
        int listed = LevelLoader.ReadList(Engine.Current.Resources, LevelKinds.CampaignList).Count;
        if (listed > loader.levelsSize) loader.EnsureLevelCount(listed);
        PaperBackground.PlaceCamera(5f);
        UiEvents.Ensure();
        var back = UiBuild.Canvas(name + "Background", -10, Reference);
        BGMove.Build(back.Owner, MenuArt.DoodleTile, new Vector2(1920, 1080));
        var canvas = UiBuild.Canvas(name, 0, Reference).Owner;
        return canvas;
    }

    /// <summary>A screen title in ink at the top centre, kept in the current language.</summary>
    public static UiText Heading(SceneObject canvas, string keyZh)
    {
        var box = UiBuild.Box("Title", canvas, new Vector2(1000, 110), new Vector2(0, -40), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        var t = Localized(box.Owner, keyZh, Title, Palette.Ink);
        var underline = UiBuild.Box("Underline", canvas, new Vector2(260, 8), new Vector2(0, -150), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        underline.Owner.AddComponent<UiImage>(i => { i.Sprite = SessionArt.RoundedFill; i.Type = ImageType.Sliced; i.Color = Palette.Gold.WithAlpha(0.8f); i.RaycastTarget = false; });
        return t;
    }

    /// <summary>A stretched caption kept in the current language (it follows every change of locale).</summary>
    public static UiText Localized(SceneObject parent, string keyZh, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        MenuTexts.Register(Engine.Current.Localization);
        var t = UiBuild.Label(parent, MenuTexts.Get(keyZh), size, color, alignment);
        t.Owner.AddComponent<SessionLabel>(l => l.key = keyZh);
        return t;
    }

    /// <summary>Plays the button click of the audio service.</summary>
    public static void Click()
    {
        var a = AudioManager.Instance;
        a.PlaySfx(a.button);
    }

    /// <summary>
    /// A large paper button with an ink edge, a coloured icon plate on its left and a caption; it sinks while
    /// pressed. <paramref name="icon"/> may be null (caption centred).
    /// </summary>
    public static Button Big(string name, SceneObject parent, string keyZh, Vector2 size, Vector2 position, Sprite? icon, Color accent, Vector2? anchor = null, float? fontSize = null)
    {
        var b = SessionArt.Button(name, parent, "", size, position);
        var box = b.Box;
        if (anchor is { } a) { box.AnchorMin = box.AnchorMax = a; }
        b.Colors = new ColorBlock { Normal = Color.White, Highlighted = new Color(1f, 0.98f, 0.93f), Pressed = new Color(0.9f, 0.87f, 0.8f), Disabled = new Color(0.85f, 0.83f, 0.8f) };
        b.Owner.AddComponent<MenuButtonPress>();
        // A coloured strip along the bottom edge, like a marker line under the caption.
        var strip = UiBuild.Box("Strip", b.Owner, new Vector2(size.X - 28, 10), new Vector2(0, 12), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        strip.Owner.AddComponent<UiImage>(i => { i.Sprite = SessionArt.RoundedFill; i.Type = ImageType.Sliced; i.Color = accent.WithAlpha(0.85f); i.RaycastTarget = false; });
        float captionLeft = 0;
        if (icon is not null)
        {
            float plate = MathF.Min(size.Y - 36, 110);
            var p = UiBuild.Box("IconPlate", b.Owner, new Vector2(plate, plate), new Vector2(22, 4), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            p.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Disc; i.Color = accent; i.RaycastTarget = false; });
            var ic = UiBuild.Box("Icon", p.Owner, new Vector2(plate * 0.66f, plate * 0.66f));
            ic.Owner.AddComponent<UiImage>(i => { i.Sprite = icon; i.Color = Color.White; i.RaycastTarget = false; i.PreserveAspect = true; });
            captionLeft = plate + 30;
        }
        var capBox = UiBuild.Stretched("CaptionBox", b.Owner, captionLeft, 10, 14, 0);
        Localized(capBox.Owner, keyZh, fontSize ?? (size.Y >= 120 ? Title : Large), Palette.Ink);
        return b;
    }

    /// <summary>A small line of text under a button's caption (progress such as "3/20").</summary>
    public static UiText SubText(Button b, string name)
    {
        var t = UiBuild.Text(name, b.Owner, "", Small, new Vector2(220, 36), new Vector2(-24, 30), TextAnchor.MiddleRight, new Color(0.35f, 0.33f, 0.30f));
        var box = t.Box;
        box.AnchorMin = box.AnchorMax = new Vector2(1, 0);
        box.Pivot = new Vector2(1, 0);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>The round back button at the top left.</summary>
    public static Button Back(SceneObject canvas)
    {
        var b = SessionArt.RoundButton("BackButton", canvas, SessionArt.BackArrow, 120, new Vector2(36, -30), new Vector2(0, 1));
        b.Owner.AddComponent<MenuButtonPress>();
        return b;
    }

    /// <summary>A round icon button anchored to a corner.</summary>
    public static Button Round(string name, SceneObject canvas, Sprite icon, float size, Vector2 position, Vector2 anchor)
    {
        var b = SessionArt.RoundButton(name, canvas, icon, size, position, anchor);
        b.Owner.AddComponent<MenuButtonPress>();
        return b;
    }

    /// <summary>A modal panel: a dim layer over the screen that swallows the pointer and a paper card in the middle.</summary>
    public static (SceneObject root, UiImage card) Panel(string name, SceneObject canvas, Vector2 size, string titleKeyZh)
    {
        var root = UiBuild.Stretched(name, canvas).Owner;
        UiBuild.Stretched("Dim", root).Owner.AddComponent<UiImage>(i => i.Color = Palette.PanelDim);
        var card = SessionArt.Card("Card", root, size);
        var title = UiBuild.Box("Title", card.Owner, new Vector2(size.X - 200, 90), new Vector2(0, -22), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        Localized(title.Owner, titleKeyZh, Title, Palette.Ink);
        return (root, card);
    }

    /// <summary>The close button of a panel card, at its top right.</summary>
    public static Button CloseButton(UiImage card)
    {
        var b = EconomyUi.Button("CloseButton", card.Owner, "×", new Vector2(80, 80), Vector2.Zero, Palette.LightRed, Title);
        var box = b.Box;
        box.AnchorMin = box.AnchorMax = new Vector2(1, 1);
        box.AnchoredPosition = new Vector2(-30, -30);
        b.Owner.AddComponent<MenuButtonPress>();
        return b;
    }
}
