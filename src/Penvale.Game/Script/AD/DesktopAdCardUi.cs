/*
 * Builds the advert card's object tree and attaches the DesktopAdCard that runs it. The texts that
 * change start empty and are filled by that component, which also moves the car and answers the
 * listener, so this code only lays things out and hands over the references.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Ads;

/// <summary>
/// The desktop advert's look: the whole window in ink with a paper card showing the game's own modes, a car
/// that drives across a drawn line while the countdown runs, and the close button.
/// </summary>
public static class DesktopAdCardUi
{
    public static DesktopAdCard Build(float seconds, bool verified, IRewardVideoInteractionListener? listener)
    {
        var canvas = UiKit.Canvas("AdvertCard", SortingOrders.AdvertCard);
        var root = canvas.Owner;
        UiBuild.Stretched("Backdrop", root).Owner.AddComponent<UiImage>(i => i.Color = Palette.Ink);
        var card = UiKit.Card("Card", root, new Vector2(1100, 640));
        var tag = UiBuild.Image("Tag", card.Owner, new Vector2(120, 44), new Vector2(-470, 270), Palette.Accent, UiArt.RoundedFill);
        tag.Type = ImageType.Sliced;
        // Decorations and labels ignore the pointer, so they cannot take a click meant for the
        // button beneath them.
        tag.RaycastTarget = false;
        Session.SessionLabel.Keep(UiBuild.Label(tag.Owner, AdTexts.Get("广告"), UiKit.Small, Palette.Paper), "广告", AdTexts.Get).RaycastTarget = false;
        var title = UiBuild.Text("Title", card.Owner, "Penvale", UiKit.Display, new Vector2(900, 150), new Vector2(0, 180), TextAnchor.MiddleCenter, Palette.Ink);
        title.RaycastTarget = false;
        var showcase = UiBuild.Text("Showcase", card.Owner, "", UiKit.Large, new Vector2(900, 70), new Vector2(0, 60), TextAnchor.MiddleCenter, Palette.SepiaInk);
        showcase.RaycastTarget = false;
        var line = UiBuild.Image("Line", card.Owner, new Vector2(900, 8), new Vector2(0, -100), Palette.Ink);
        line.RaycastTarget = false;
        // Position must agree with DesktopAdCard.Refresh, which sets x to -420 + 840 × progress
        // and y to -60: x is 0 halfway through the countdown and 420 at its end, within the
        // 900-wide line.
        var car = UiBuild.Image("Car", card.Owner, new Vector2(120, 68), new Vector2(-420, -60), Palette.Red, Levels.PlayWorldArt.CarBodySprite);
        car.RaycastTarget = false;
        car.PreserveAspect = true;
        var countdown = UiBuild.Text("Countdown", card.Owner, "", UiKit.Body, new Vector2(420, 50), new Vector2(300, 270), TextAnchor.MiddleRight, Palette.SepiaInk);
        countdown.RaycastTarget = false;
        var close = UiKit.PillButton("CloseAdvert", card.Owner, "", new Vector2(360, 90), new Vector2(0, -230), Palette.Go, UiKit.Large);
        var closeText = UiBuild.Label(close.Owner, "", UiKit.Large, Color.White);
        closeText.RaycastTarget = false;
        // The card sits on the canvas root, so destroying its owner on close removes the whole
        // advert. Its OnCreate hooks up closeButton, so a button assigned after that would never
        // close the card.
        return root.AddComponent<DesktopAdCard>(c =>
        {
            c.seconds = seconds;
            c.verified = verified;
            c.listener = listener;
            c.countdownText = countdown;
            c.showcaseText = showcase;
            c.car = car.Owner.GetComponent<RectBox>();
            c.closeButton = close;
            c.closeText = closeText;
        });
    }
}
