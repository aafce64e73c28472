using System.Numerics;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Session;

namespace Ui;

/// <summary>
/// The game's one widget kit over <see cref="UiBuild"/>, in its ink-on-paper look: canvases at the one reference
/// resolution, the few type sizes, captions kept in the current language, buttons, cards, windows and screens.
/// Sizes are in reference units; the canvas scales them to the window.
/// </summary>
public static partial class UiKit
{
    /// <summary>The resolution every screen is laid out for.</summary>
    public static readonly Vector2 Reference = new(1920, 1080);

    // One small type scale: every size is a font atlas of its own in the window, so few sizes keep them few.
    public const float Small = 26, Body = 32, Large = 40, Title = 54, Display = 120;

    /// <summary>A root canvas scaled to the reference resolution, drawn at a layer of <see cref="SortingOrders"/>.</summary>
    public static Canvas Canvas(string name, int sortingOrder) => UiBuild.Canvas(name, sortingOrder, Reference);

    /// <summary>A stretched caption from the level screens' texts, kept in the current language.</summary>
    public static UiText Label(SceneObject parent, string keyZh, float fontSize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UiBuild.Label(parent, SessionTexts.Get(keyZh), fontSize, color ?? Palette.Ink, alignment);
        t.Owner.AddComponent<SessionLabel>(l => l.key = keyZh);
        return t;
    }

    /// <summary>A stretched caption from the menus' texts, kept in the current language (it follows every change of locale).</summary>
    public static UiText MenuLabel(SceneObject parent, string keyZh, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        MenuTexts.Register(Engine.Current.Localization);
        var t = UiBuild.Label(parent, MenuTexts.Get(keyZh), size, color, alignment);
        t.Owner.AddComponent<SessionLabel>(l => l.key = keyZh);
        return t;
    }

    /// <summary>A text of the economy screens in sepia ink; a fixed caption follows the language by itself.</summary>
    public static UiText EconomyText(string name, SceneObject parent, string text, float size, Vector2 box, Vector2 position, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UiBuild.Text(name, parent, EconomyTexts.Get(text), size, box, position, alignment, color ?? Palette.SepiaInk);
        t.RaycastTarget = false;
        return KeepEconomyTextInLanguage(t, text);
    }

    // Only fixed captions follow the language by themselves; texts the screens rewrite look themselves up.
    private static UiText KeepEconomyTextInLanguage(UiText t, string text)
    {
        if (EconomyTexts.IsKey(text)) t.Owner.AddComponent<SessionLabel>(l => l.key = text);
        return t;
    }

    /// <summary>Plays the button click of the audio service.</summary>
    public static void Click()
    {
        var a = AudioManager.Instance;
        a.PlaySfx(a.button);
    }
}
