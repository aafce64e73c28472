using Penvale.Engine;

namespace Ui;

/// <summary>
/// Every colour of the game's ink-on-paper look. The play world, the menus and the level's own screens share a
/// blue-black ink on warm paper; the coin, stamina and sign-in screens were painted in a browner ink on a
/// brighter paper, so those keep names of their own rather than two colours answering to "ink".
/// </summary>
public static class Palette
{
    // The play world's ink and paper, also the menus' and the level screens'.
    public static readonly Color Ink = new(0.13f, 0.14f, 0.22f);
    public static readonly Color InkSoft = new(0.13f, 0.14f, 0.22f, 0.55f);
    public static readonly Color Paper = new(0.97f, 0.95f, 0.89f);
    /// <summary>The camera's paper behind every scene, a shade darker, and its squared ruling.</summary>
    public static readonly Color CameraPaper = new(0.96f, 0.93f, 0.86f);
    public static readonly Color PaperMinorLine = new(0.91f, 0.895f, 0.85f);
    public static readonly Color PaperMajorLine = new(0.86f, 0.86f, 0.84f);
    /// <summary>The paper, see-through: the wash laid over the level behind a result card.</summary>
    public static readonly Color PaperWash = new(0.97f, 0.95f, 0.89f, 0.72f);

    // The economy screens' browner ink and brighter paper.
    public static readonly Color SepiaInk = new(0.16f, 0.14f, 0.12f);
    public static readonly Color CreamPaper = new(0.99f, 0.97f, 0.92f);
    public static readonly Color CreamShade = new(0.94f, 0.90f, 0.81f);

    // Blocks of the play world.
    public static readonly Color BlockFill = new(0.90f, 0.86f, 0.76f);
    public static readonly Color LightBlockFill = new(0.93f, 0.83f, 0.62f);
    public static readonly Color HeavyBlockFill = new(0.62f, 0.62f, 0.66f);

    // Greys of paper: a shaded sheet, a locked tile, a muted button.
    public static readonly Color Shade = new(0.90f, 0.86f, 0.77f);
    public static readonly Color Locked = new(0.80f, 0.78f, 0.73f);
    public static readonly Color Muted = new(0.78f, 0.76f, 0.72f);
    /// <summary>The icon plate of a neutral entry (the hub's "more"): dark enough for its white icon to read.</summary>
    public static readonly Color PlainAccent = new(0.52f, 0.50f, 0.47f);

    // Marker colours of the menus.
    public static readonly Color Go = new(0.30f, 0.60f, 0.36f);
    public static readonly Color Blue = new(0.27f, 0.47f, 0.72f);
    public static readonly Color Gold = new(0.93f, 0.70f, 0.20f);
    public static readonly Color Red = new(0.80f, 0.30f, 0.24f);
    public static readonly Color Violet = new(0.55f, 0.38f, 0.70f);
    public static readonly Color Teal = new(0.22f, 0.58f, 0.60f);
    /// <summary>The level screens' red: the fail title, the banner, the new-record badge.</summary>
    public static readonly Color Accent = new(0.80f, 0.27f, 0.20f);

    // Marker colours of the economy screens: the coin's gold and its text, a lighter green and red.
    public static readonly Color CoinGold = new(0.96f, 0.76f, 0.26f);
    public static readonly Color CoinGoldText = new(0.55f, 0.36f, 0.05f);
    public static readonly Color LightGreen = new(0.36f, 0.72f, 0.42f);
    public static readonly Color LightRed = new(0.86f, 0.36f, 0.30f);

    // The dim layers under a modal card (menus) and under an economy window.
    public static readonly Color PanelDim = new(0.08f, 0.07f, 0.06f, 0.45f);
    public static readonly Color WindowDim = new(0.08f, 0.07f, 0.06f, 0.5f);
}
