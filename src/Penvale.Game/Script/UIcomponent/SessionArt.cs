using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;

/// <summary>
/// The session screens' pieces in the game's ink-on-paper look: paper cards with a pen-drawn rounded edge,
/// paper buttons, labels in ink, and a few small icons drawn in code.
/// </summary>
public static class SessionArt
{

    /// <summary>A filled rounded rectangle (same corners as the frame outline) for nine-slicing.</summary>
    public static Sprite RoundedFill => UiArt.Cached("Art/UI/RoundedFill", () =>
    {
        var tex = new Texture(48, 48) { Name = "RoundedFill" };
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                float dx = MathF.Max(MathF.Abs(x - 23.5f) - 8f, 0), dy = MathF.Max(MathF.Abs(y - 23.5f) - 8f, 0);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                tex.SetPixel(x, y, Color.White.WithAlpha(Mathx.Clamp01(14f - d)));
            }
        tex.MarkChanged();
        return new Sprite(tex) { Name = "RoundedFill", Border = new Vector4(16, 16, 16, 16) };
    });

    /// <summary>A light bulb outline: the hint icon.</summary>
    public static Sprite Bulb => UiArt.Cached("Art/UI/Bulb", () => UiArt.Make(128, (x, y) =>
    {
        float glass = Mathx.Clamp01(6f - MathF.Abs(MathF.Sqrt(x * x + (y - 14) * (y - 14)) - 34f));
        if (y < -6 && MathF.Abs(x) < 16) glass = 0;
        float neck = (y < -10 && y > -40 && MathF.Abs(x) < 18 && (MathF.Abs(y + 26) < 3 || MathF.Abs(y + 36) < 3 || MathF.Abs(MathF.Abs(x) - 16) < 3)) ? 1f : 0f;
        return MathF.Max(glass, neck);
    }));

    /// <summary>An arrow pointing left: the back icon.</summary>
    public static Sprite BackArrow => UiArt.Cached("Art/UI/BackArrow", () => UiArt.Make(128, (x, y) =>
    {
        float shaft = (x > -30 && x < 40 && MathF.Abs(y) < 6) ? 1f : 0f;
        float head = MathF.Abs(MathF.Abs(y) - (x + 40)) < 7 && x > -44 && x < -6 ? 1f : 0f;
        return MathF.Max(shaft, head);
    }));

    /// <summary>An upward chevron: the arrow of a sliding panel's handle.</summary>
    public static Sprite Chevron => UiArt.Cached("Art/UI/Chevron", () => UiArt.Make(64, (x, y) =>
        MathF.Abs(y - (12 - MathF.Abs(x))) < 4.5f && MathF.Abs(x) < 22 ? 1f : 0f));

    /// <summary>A downward chevron.</summary>
    public static Sprite ChevronDown => UiArt.Cached("Art/UI/ChevronDown", () => UiArt.Make(64, (x, y) =>
        MathF.Abs(-y - (12 - MathF.Abs(x))) < 4.5f && MathF.Abs(x) < 22 ? 1f : 0f));

    /// <summary>A paper card with an ink edge.</summary>
    public static UiImage Card(string name, SceneObject parent, Vector2 size, Vector2 position = default)
    {
        var card = UiBuild.Image(name, parent, size, position, Palette.Paper, RoundedFill);
        card.Type = ImageType.Sliced;
        var edge = UiBuild.Stretched("Edge", card.Owner, -2, -2, -2, -2);
        edge.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        return card;
    }

    /// <summary>A paper button with an ink edge and a caption in the current language.</summary>
    public static Button Button(string name, SceneObject parent, string captionZh, Vector2 size, Vector2 position, Color? fill = null, float fontSize = 40)
    {
        var b = UiBuild.Button(name, parent, "", size, position, fill ?? Palette.Paper);
        var img = b.Owner.GetComponent<UiImage>()!;
        img.Sprite = RoundedFill;
        img.Type = ImageType.Sliced;
        var edge = UiBuild.Stretched("Edge", b.Owner, -2, -2, -2, -2);
        edge.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        if (captionZh.Length > 0) Label(b.Owner, captionZh, fontSize, fill is null ? Palette.Ink : Color.White);
        return b;
    }

    /// <summary>A stretched caption kept in the current language.</summary>
    public static UiText Label(SceneObject parent, string keyZh, float fontSize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UiBuild.Label(parent, SessionTexts.Get(keyZh), fontSize, color ?? Palette.Ink, alignment);
        t.Owner.AddComponent<SessionLabel>(l => l.key = keyZh);
        return t;
    }

    /// <summary>A round paper button with an ink ring and an icon, like the level's own buttons.</summary>
    public static Button RoundButton(string name, SceneObject parent, Sprite icon, float size, Vector2 position, Vector2 anchor)
    {
        var b = UiBuild.Button(name, parent, "", new Vector2(size, size), position, Palette.Paper);
        var box = b.Owner.GetComponent<RectBox>()!;
        box.AnchorMin = box.AnchorMax = anchor;
        box.Pivot = anchor;
        b.Owner.GetComponent<UiImage>()!.Sprite = UiArt.Disc;
        var ring = UiBuild.Stretched("Ring", b.Owner);
        ring.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Ring; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var ic = UiBuild.Box("Icon", b.Owner, new Vector2(size * 0.58f, size * 0.58f));
        ic.Owner.AddComponent<UiImage>(i => { i.Sprite = icon; i.Color = Palette.Ink; i.RaycastTarget = false; });
        return b;
    }
}
