using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;

/// <summary>Pieces shared by the economy's screens: paper windows, ink buttons, icons with a number.</summary>
public static class EconomyUi
{
    public static readonly Vector2 Reference = new(1920, 1080);

    // One small type scale: every size is a font atlas of its own in the window, so few sizes keep them few.
    public const float Small = 26, Body = 32, Large = 40, Title = 54, Display = 120;

    /// <summary>A root canvas scaled like the game's other screens.</summary>
    public static Canvas Canvas(string name, int sortingOrder) => UiBuild.Canvas(name, sortingOrder, Reference);

    public static UiImage Sliced(string name, SceneObject parent, Sprite sprite, Vector2 size, Vector2 position, Color color)
    {
        var image = UiBuild.Image(name, parent, size, position, color, sprite);
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>A full-screen dim layer that swallows touches, then a paper window on it.</summary>
    public static UiImage Window(SceneObject parent, Vector2 size, Vector2 position = default)
    {
        UiBuild.Stretched("Dim", parent).Owner.AddComponent<UiImage>(i => i.Color = Palette.WindowDim);
        return Sliced("Window", parent, EconomyArt.Panel, size, position, Color.White);
    }

    /// <summary>A rounded ink-bordered button with a caption.</summary>
    public static Button Button(string name, SceneObject parent, string caption, Vector2 size, Vector2 position, Color fill, float fontSize = Large, Action? onClick = null)
    {
        var image = Sliced(name, parent, EconomyArt.Pill, size, position, fill);
        var button = image.Owner.AddComponent<Button>(b => b.TargetGraphic = image);
        if (caption.Length > 0) KeepInLanguage(UiBuild.Label(image.Owner, EconomyTexts.Get(caption), fontSize, Palette.SepiaInk), caption);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The round "×" that closes a window, on its top-right corner.</summary>
    public static Button CloseButton(SceneObject window, Vector2 windowSize)
    {
        var b = Button("CloseButton", window, "×", new Vector2(76, 76), new Vector2(windowSize.X / 2 - 20, windowSize.Y / 2 - 20), Palette.LightRed, Title);
        return b;
    }

    public static UiImage Icon(string name, SceneObject parent, Sprite sprite, float size, Vector2 position)
    {
        var i = UiBuild.Image(name, parent, new Vector2(size, size), position, Color.White, sprite);
        i.RaycastTarget = false;
        i.PreserveAspect = true;
        return i;
    }

    public static UiText Text(string name, SceneObject parent, string text, float size, Vector2 box, Vector2 position, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UiBuild.Text(name, parent, EconomyTexts.Get(text), size, box, position, alignment, color ?? Palette.SepiaInk);
        t.RaycastTarget = false;
        return KeepInLanguage(t, text);
    }

    // Only fixed captions follow the language by themselves; texts the screens rewrite look themselves up.
    private static UiText KeepInLanguage(UiText t, string text)
    {
        if (EconomyTexts.IsKey(text)) t.Owner.AddComponent<SessionLabel>(l => l.key = text);
        return t;
    }
}
