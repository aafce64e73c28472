using Economy;
using PlayWorld;
using Session;
using Tools;

namespace Ui;

/// <summary>
/// Every sorting order the game draws at, by name, from back to front. Canvases sort by these among each other;
/// world sprites and lines sort by theirs within their sorting layer. A new screen or sprite takes a place here
/// rather than a number of its own.
/// </summary>
public static class SortingOrders
{
    // ---- canvases ---------------------------------------------------------------------------------

    /// <summary>The menus' scrolling doodles, behind their screen.</summary>
    public const int MenuBackground = -10;
    /// <summary>A scene's own screen.</summary>
    public const int Screen = 0;
    /// <summary>The play world's canvas: the ink bar and the restart button.</summary>
    public const int PlayWorld = 10;
    public const int LevelHud = 20;
    public const int ToolShelf = 20;
    /// <summary>The drawing magnifier, just over the shelf.</summary>
    public const int Magnifier = ToolShelf + 1;
    /// <summary>The level-complete and fail panels.</summary>
    public const int ResultPanel = 50;
    public const int BombAdPanel = 60;
    /// <summary>The level's settings (pause) panel, over the result panels and the HUD.</summary>
    public const int LevelSettings = 70;
    /// <summary>The in-level advert buttons' panels and the coin advert panel.</summary>
    public const int CoinAdPanel = 910;
    /// <summary>The cross-promotion list and the login panel, over the menus.</summary>
    public const int CrossPromotion = 920;
    public const int LoginPanel = 930;
    public const int StaminaPanel = 900;
    public const int SignInWindow = 900;
    public const int GlobalHud = 950;
    /// <summary>Coins flying to the HUD, over it.</summary>
    public const int CoinFlight = 960;
    public const int Popup = 1000;
    public const int Toast = 1100;
    /// <summary>The coin purchase dialog, over every window of the economy.</summary>
    public const int PurchaseDialog = 5000;
    /// <summary>A tip over everything but the last two dialogs.</summary>
    public const int TipOverlay = 32755;
    /// <summary>The desktop's full-window advert, over every window of the game.</summary>
    public const int AdvertCard = 32758;
    public const int StaminaShortOverlay = 32760;
    /// <summary>The purchase confirmation: the front-most canvas.</summary>
    public const int ConfirmPurchaseOverlay = 32761;

    // ---- world sprites and lines ------------------------------------------------------------------

    public const int LevelShape = 2;
    /// <summary>Accelerator and gravity zones, flat on the ground.</summary>
    public const int FloorZone = 2;
    /// <summary>Goal lines and gate planks.</summary>
    public const int GoalLine = 3;
    public const int RocketPad = 3;
    public const int AuthoredLine = 4;
    public const int PadArrow = 4;
    /// <summary>Springs, buttons, timer pads and crates.</summary>
    public const int LevelElement = 4;
    /// <summary>Lines the player drew, the automatic pen's and the level's prefab lines.</summary>
    public const int DrawnLine = 5;
    public const int Portal = 6;
    public const int LevelBomb = 8;
    public const int CarBack = 11;
    public const int CarBody = 12;
    public const int Wheel = 13;
    /// <summary>Explosions and crate debris that have no sprite of their own to sort by.</summary>
    public const int Effect = 50;
    public const int EraserCursor = 60;
    public const int AutoPenEffect = 999;
    public const int FlyingCoin = 1000;
    /// <summary>The highest order a sprite put over the drawn lines may take.</summary>
    public const int WorldTop = 32760;
}
