/*
 * Creates scene objects with their components and wires them into ready controls. Canvas makes a
 * root; the other builders hang their object under the given parent, starting from Box or
 * Stretched, which set the anchors. The toggle, slider, text field and scroll view build their
 * child parts first and add the control last, because its callback hands it those parts. Inside
 * such callbacks the order of assignments can matter, since some setters act at once on values set
 * before them.
 */
using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>
/// Builders for the usual UI pieces, so that a screen's layout reads as plain code. Every builder
/// returns the new object's main component; positions are in canvas units (y up).
/// </summary>
public static class UiBuild
{
    /// <summary>A root canvas scaled to a reference resolution (matching width and height halfway by default).</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float match = 0.5f)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectBox>();
        o.AddComponent<CanvasScaler>(s =>
        {
            // Without a reference resolution the scaler keeps its own settings and match has no
            // effect.
            if (referenceResolution is { } rr)
            {
                s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
                s.ReferenceResolution = rr;
                s.MatchWidthOrHeight = match;
            }
        });
        return o.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
    }

    /// <summary>An object with a box under a parent: point anchors at the given anchor, the size and position given.</summary>
    public static RectBox Box(string name, SceneObject parent, Vector2 size, Vector2 position = default, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectBox>(b =>
        {
            // Both anchors share one point, so SizeDelta is the size itself and not a difference
            // from the parent's. With anchor and pivot both at (0, 0.5), position zero puts the
            // box flush against the parent's left edge, centred in height.
            var a = anchor ?? new Vector2(0.5f, 0.5f);
            b.AnchorMin = a; b.AnchorMax = a;
            b.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
            b.SizeDelta = size;
            b.AnchoredPosition = position;
        });
    }

    /// <summary>A box stretched over its parent with insets (left, bottom, right, top).</summary>
    public static RectBox Stretched(string name, SceneObject parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectBox>(b =>
        {
            b.Stretch();
            b.OffsetMin = new Vector2(left, bottom);
            // Insets are given inwards, but OffsetMax is measured outwards from the parent's
            // top-right corner, hence the signs: a right inset of 10 becomes -10.
            b.OffsetMax = new Vector2(-right, -top);
        });
    }

    public static UiImage Image(string name, SceneObject parent, Vector2 size, Vector2 position = default, Color? color = null, Sprite? sprite = null)
    {
        // No anchor or pivot is passed, so position is the offset of the image's centre from the
        // parent's centre.
        var box = Box(name, parent, size, position);
        return box.Owner.AddComponent<UiImage>(i => { i.Color = color ?? Color.White; i.Sprite = sprite; });
    }

    public static UiText Text(string name, SceneObject parent, string text, float fontSize, Vector2 size, Vector2 position = default,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, Font? font = null)
    {
        var box = Box(name, parent, size, position);
        return box.Owner.AddComponent<UiText>(t =>
        {
            // RaycastTarget keeps the component's own default here, whereas Label turns it off.
            t.Text = text; t.FontSize = fontSize; t.Alignment = alignment; t.Color = color ?? Color.Black; t.Font = font;
        });
    }

    /// <summary>A label stretched over its parent (a caption), not catching the pointer.</summary>
    public static UiText Label(SceneObject parent, string text, float fontSize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, Font? font = null)
    {
        var box = Stretched("Text", parent);
        return box.Owner.AddComponent<UiText>(t =>
        {
            // With RaycastTarget off, the pointer reaches the graphic beneath the caption.
            t.Text = text; t.FontSize = fontSize; t.Alignment = alignment; t.Color = color ?? Color.Black; t.Font = font; t.RaycastTarget = false;
        });
    }

    public static Button Button(string name, SceneObject parent, string caption, Vector2 size, Vector2 position = default,
        Color? color = null, float fontSize = 28, Font? font = null, Action? onClick = null)
    {
        var img = Image(name, parent, size, position, color ?? Color.White);
        var b = img.Owner.AddComponent<Button>();
        // An empty caption adds no child object, so the button is then its image alone.
        if (caption.Length > 0) Label(img.Owner, caption, fontSize, null, TextAnchor.MiddleCenter, font);
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A toggle: a box with a check mark and a label on its right.</summary>
    public static Toggle Toggle(string name, SceneObject parent, string caption, Vector2 position, bool isOn = false, float boxSize = 36,
        float fontSize = 26, Font? font = null, ToggleGroup? group = null, float labelWidth = 200)
    {
        // Room for the box, a gap of 10 and the label: with the defaults 36 + 10 + 200 = 246 wide
        // and 36 high.
        var root = Box(name, parent, new Vector2(boxSize + 10 + labelWidth, boxSize), position);
        // Anchor and pivot both sit at the left middle, so position zero sets the box flush with
        // the root's left edge.
        var bg = Box("Background", root.Owner, new Vector2(boxSize, boxSize), new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        var bgImage = bg.Owner.AddComponent<UiImage>(i => i.Color = new Color(0.86f, 0.86f, 0.88f));
        // Centred in the box at 0.6 of its side: 21.6 for a box of 36.
        var check = Box("Checkmark", bg.Owner, new Vector2(boxSize * 0.6f, boxSize * 0.6f));
        var checkImage = check.Owner.AddComponent<UiImage>(i => { i.Color = new Color(0.2f, 0.6f, 0.3f); i.RaycastTarget = false; });
        // Starts after the box and the same gap of 10 counted in the root's width, at x = 46 by
        // default.
        var label = Box("Label", root.Owner, new Vector2(labelWidth, boxSize), new Vector2(boxSize + 10, 0), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        label.Owner.AddComponent<UiText>(t => { t.Text = caption; t.FontSize = fontSize; t.Font = font; t.Alignment = TextAnchor.MiddleLeft; t.Color = Color.Black; });
        return root.Owner.AddComponent<Toggle>(t =>
        {
            // Has to be set here: Selectable by itself looks only on its own object, and this
            // image lies on a child.
            t.TargetGraphic = bgImage;
            t.Graphic = checkImage;
            // Set silently and before the group, because the Group setter reads the state: a
            // toggle already on when it joins can make the group switch its other toggles off.
            t.SetIsOnWithoutNotify(isOn);
            if (group is not null) t.Group = group;
        });
    }

    /// <summary>A horizontal slider: background, fill area with fill, handle area with handle.</summary>
    public static Slider Slider(string name, SceneObject parent, Vector2 size, Vector2 position = default, float min = 0, float max = 1, float value = 0)
    {
        var root = Box(name, parent, size, position);
        // Insets of 0.3 at top and bottom leave a bar of 0.4 of the height: a slider 40 high gets
        // insets of 12 and a bar of 16.
        var bg = Stretched("Background", root.Owner, 0, size.Y * 0.3f, 0, size.Y * 0.3f);
        bg.Owner.AddComponent<UiImage>(i => i.Color = new Color(0.75f, 0.75f, 0.75f));
        // Takes the same insets as the background so that the fill lies exactly over the bar.
        var fillArea = Stretched("Fill Area", root.Owner, 0, size.Y * 0.3f, 0, size.Y * 0.3f);
        // Has no insets because Slider moves its anchors: at a normalized value of 0.25 the fill
        // spans the first quarter of the area.
        var fill = Stretched("Fill", fillArea.Owner);
        fill.Owner.AddComponent<UiImage>(i => i.Color = new Color(0.3f, 0.6f, 0.95f));
        var handleArea = Stretched("Handle Slide Area", root.Owner);
        var handle = Box("Handle", handleArea.Owner, new Vector2(size.Y, size.Y), Vector2.Zero, new Vector2(0, 0.5f));
        // Spreads the anchors over the area's full height, at its left end until Slider moves them
        // along the axis.
        handle.AnchorMin = new Vector2(0, 0); handle.AnchorMax = new Vector2(0, 1);
        // With the anchors spread vertically, a height of 0 means as tall as the area; the width
        // stays size.Y because the horizontal anchors coincide.
        handle.SizeDelta = new Vector2(size.Y, 0);
        var handleImage = handle.Owner.AddComponent<UiImage>(i => i.Color = new Color(0.55f, 0.6f, 0.7f));
        return root.Owner.AddComponent<Slider>(s =>
        {
            // The boxes come before the range and value, since those setters reposition whatever
            // boxes are set.
            s.FillRect = fill;
            s.HandleRect = handle;
            s.TargetGraphic = handleImage;
            // The range must come before the value, which is clamped on assignment: for 0 to 10, a
            // value of 5 set first would be cut to 1 by the default maximum and stay there.
            s.MinValue = min; s.MaxValue = max;
            s.SetValueWithoutNotify(value);
        });
    }

    /// <summary>A text field with a placeholder.</summary>
    public static TextInput TextInput(string name, SceneObject parent, Vector2 size, Vector2 position = default, string placeholder = "",
        float fontSize = 26, Font? font = null, int characterLimit = 0)
    {
        // Lies on the field's own object, where Selectable.OnCreate finds it as the graphic to
        // tint.
        var img = Image(name, parent, size, position, Color.White);
        // The placeholder and the text share the same insets, size and alignment, so typed text
        // appears just where the placeholder stood.
        var ph = Stretched("Placeholder", img.Owner, 10, 4, 10, 4).Owner.AddComponent<UiText>(t =>
        {
            t.Text = placeholder; t.FontSize = fontSize; t.Font = font; t.Color = new Color(0.5f, 0.5f, 0.5f, 0.8f);
            t.Alignment = TextAnchor.MiddleLeft; t.Wrap = false; t.RaycastTarget = false;
        });
        var txt = Stretched("Text", img.Owner, 10, 4, 10, 4).Owner.AddComponent<UiText>(t =>
        {
            t.FontSize = fontSize; t.Font = font; t.Color = Color.Black; t.Alignment = TextAnchor.MiddleLeft; t.Wrap = false; t.RaycastTarget = false;
        });
        // The field starts empty, so its first refresh shows the placeholder.
        return img.Owner.AddComponent<TextInput>(i => { i.TextComponent = txt; i.Placeholder = ph; i.CharacterLimit = characterLimit; });
    }

    /// <summary>A scroll view: viewport (clipping) and a content box anchored at the top, sized by a fitter.</summary>
    public static ScrollView ScrollView(string name, SceneObject parent, Vector2 size, Vector2 position = default, bool vertical = true, bool horizontal = false,
        Color? background = null)
    {
        var root = Box(name, parent, size, position);
        root.Owner.AddComponent<UiImage>(i => i.Color = background ?? new Color(0.92f, 0.92f, 0.92f));
        var viewport = Stretched("Viewport", root.Owner);
        // The clip sits on the content's parent, so it stays put while the content moves beneath
        // it.
        viewport.Owner.AddComponent<RectClip>();
        var content = new SceneObject("Content", viewport.Owner).AddComponent<RectBox>(b =>
        {
            // Anchored along the viewport's top edge with the pivot at the top, so a change of
            // height grows the content downwards and leaves its top in place.
            b.AnchorMin = new Vector2(0, 1); b.AnchorMax = new Vector2(1, 1); b.Pivot = new Vector2(0.5f, 1);
            // A width of 0 means as wide as the viewport, because the anchors span it; the height
            // starts equal to the view's.
            b.SizeDelta = new Vector2(0, size.Y);
        });
        return root.Owner.AddComponent<ScrollView>(s =>
        {
            s.Viewport = viewport; s.Content = content; s.Vertical = vertical; s.Horizontal = horizontal;
        });
    }

    public static Dropdown Dropdown(string name, SceneObject parent, Vector2 size, Vector2 position, IEnumerable<string> options, float fontSize = 26, Font? font = null)
    {
        var img = Image(name, parent, size, position, Color.White);
        var caption = Label(img.Owner, "", fontSize, null, TextAnchor.MiddleLeft, font);
        // Moves only the left edge in by 12, so the left-aligned caption does not touch the
        // border.
        caption.Box.OffsetMin = new Vector2(12, 0);
        var d = img.Owner.AddComponent<Dropdown>(dd => { dd.CaptionText = caption; dd.ItemFont = font; dd.ItemFontSize = fontSize; });
        // Options are added once the caption and the item font are in place, so the dropdown
        // already has both when they arrive.
        d.AddOptions(options);
        return d;
    }
}
