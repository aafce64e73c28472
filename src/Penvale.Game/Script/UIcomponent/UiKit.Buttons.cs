using System.Numerics;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Ui;

public static partial class UiKit
{
    /// <summary>A paper button with an ink edge and a caption from the level screens' texts (white on a coloured fill).</summary>
    public static Button PaperButton(string name, SceneObject parent, string captionZh, Vector2 size, Vector2 position, Color? fill = null, float fontSize = 40)
    {
        var b = UiBuild.Button(name, parent, "", size, position, fill ?? Palette.Paper);
        var img = b.Owner.GetComponent<UiImage>()!;
        img.Sprite = UiArt.RoundedFill;
        img.Type = ImageType.Sliced;
        var edge = UiBuild.Stretched("Edge", b.Owner, -2, -2, -2, -2);
        edge.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        if (captionZh.Length > 0) Label(b.Owner, captionZh, fontSize, fill is null ? Palette.Ink : Color.White);
        return b;
    }

    /// <summary>A round paper button with an ink ring and an icon (in ink unless told), like the level's own buttons.</summary>
    public static Button RoundButton(string name, SceneObject parent, Sprite icon, float size, Vector2 position, Vector2 anchor, Color? iconColor = null)
    {
        var b = UiBuild.Button(name, parent, "", new Vector2(size, size), position, Palette.Paper);
        var box = b.Owner.GetComponent<RectBox>()!;
        box.AnchorMin = box.AnchorMax = anchor;
        box.Pivot = anchor;
        b.Owner.GetComponent<UiImage>()!.Sprite = UiArt.Disc;
        var ring = UiBuild.Stretched("Ring", b.Owner);
        ring.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Ring; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var ic = UiBuild.Box("Icon", b.Owner, new Vector2(size * 0.58f, size * 0.58f));
        ic.Owner.AddComponent<UiImage>(i => { i.Sprite = icon; i.Color = iconColor ?? Palette.Ink; i.RaycastTarget = false; });
        return b;
    }

    /// <summary>A rounded sepia-bordered pill with a caption from the economy's texts.</summary>
    public static Button PillButton(string name, SceneObject parent, string caption, Vector2 size, Vector2 position, Color fill, float fontSize = Large, Action? onClick = null)
    {
        var image = Sliced(name, parent, EconomyArt.Pill, size, position, fill);
        var button = image.Owner.AddComponent<Button>(b => b.TargetGraphic = image);
        if (caption.Length > 0) KeepEconomyTextInLanguage(UiBuild.Label(image.Owner, EconomyTexts.Get(caption), fontSize, Palette.SepiaInk), caption);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A large menu button: paper with an ink edge, a coloured icon plate on its left and a caption; it sinks while
    /// pressed. <paramref name="icon"/> may be null (caption centred). <paramref name="captionInsets"/> (left, bottom,
    /// right, top) moves the caption, for a button that carries a picture of its own.
    /// </summary>
    public static Button BigButton(string name, SceneObject parent, string keyZh, Vector2 size, Vector2 position, Sprite? icon, Color accent, Vector2? anchor = null, float? fontSize = null,
        Vector4? captionInsets = null)
    {
        var b = PaperButton(name, parent, "", size, position);
        var box = b.Box;
        if (anchor is { } a) { box.AnchorMin = box.AnchorMax = a; }
        b.Colors = new ColorBlock { Normal = Color.White, Highlighted = new Color(1f, 0.98f, 0.93f), Pressed = new Color(0.9f, 0.87f, 0.8f), Disabled = new Color(0.85f, 0.83f, 0.8f) };
        b.Owner.AddComponent<MenuButtonPress>();
        // A coloured strip along the bottom edge, like a marker line under the caption.
        var strip = UiBuild.Box("Strip", b.Owner, new Vector2(size.X - 28, 10), new Vector2(0, 12), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        strip.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.RoundedFill; i.Type = ImageType.Sliced; i.Color = accent.WithAlpha(0.85f); i.RaycastTarget = false; });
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
        var insets = captionInsets ?? new Vector4(captionLeft, 10, 14, 0);
        var capBox = UiBuild.Stretched("CaptionBox", b.Owner, insets.X, insets.Y, insets.Z, insets.W);
        MenuLabel(capBox.Owner, keyZh, fontSize ?? (size.Y >= 120 ? Title : Large), Palette.Ink);
        return b;
    }

    /// <summary>A small line of text under a big button's caption (progress such as "3/20").</summary>
    public static UiText SubText(Button b, string name)
    {
        var t = UiBuild.Text(name, b.Owner, "", Small, new Vector2(220, 36), new Vector2(-24, 30), TextAnchor.MiddleRight, new Color(0.35f, 0.33f, 0.30f));
        var box = t.Box;
        box.AnchorMin = box.AnchorMax = new Vector2(1, 0);
        box.Pivot = new Vector2(1, 0);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>The menus' round back button at the top left; it sinks while pressed.</summary>
    public static Button BackButton(SceneObject canvas)
    {
        var b = RoundButton("BackButton", canvas, UiArt.BackArrow, 120, new Vector2(36, -30), new Vector2(0, 1));
        b.Owner.AddComponent<MenuButtonPress>();
        return b;
    }

    /// <summary>A round icon button of the menus anchored to a corner; it sinks while pressed.</summary>
    public static Button CornerButton(string name, SceneObject canvas, Sprite icon, float size, Vector2 position, Vector2 anchor, Color? iconColor = null)
    {
        var b = RoundButton(name, canvas, icon, size, position, anchor, iconColor);
        b.Owner.AddComponent<MenuButtonPress>();
        return b;
    }
}
