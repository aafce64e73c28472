using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Ui;

namespace Ads;

/// <summary>
/// The cross-promotion panel of the main menu: a paper window listing the promoted pages, each a row with
/// its picture and its title; "25 coins on first open" under the title; a close button.
/// </summary>
public static class CrossPromotionUi
{
    public static PlatformREP Build(EndpointSettings endpoints, PlatformSettings settings)
    {
        var canvas = UiKit.Canvas("CrossPromotion", SortingOrders.CrossPromotion);
        var root = canvas.Owner;
        var panel = UiBuild.Stretched("Panel", root).Owner;
        var size = new Vector2(1000, 760);
        var window = UiKit.Window(panel, size);
        Session.SessionLabel.Keep(UiBuild.Text("Title", window.Owner, AdTexts.Get("推荐"), UiKit.Title, new Vector2(800, 80), new Vector2(0, 310), TextAnchor.MiddleCenter, Palette.SepiaInk), "推荐", AdTexts.Get).RaycastTarget = false;
        Session.SessionLabel.Keep(UiBuild.Text("Tip", window.Owner, AdTexts.Get("首次打开得 25 金币"), UiKit.Small, new Vector2(800, 40), new Vector2(0, 255), TextAnchor.MiddleCenter, Palette.CoinGoldText), "首次打开得 25 金币", AdTexts.Get).RaycastTarget = false;
        var list = UiBuild.Box("List", window.Owner, new Vector2(880, 540), new Vector2(0, -40)).Owner;
        list.AddComponent<VerticalLayout>(l => { l.Spacing = 16; l.ChildAlignment = TextAnchor.UpperCenter; });
        var empty = Session.SessionLabel.Keep(UiBuild.Text("Empty", window.Owner, AdTexts.Get("暂无推荐"), UiKit.Body, new Vector2(800, 60), new Vector2(0, -40), TextAnchor.MiddleCenter, Palette.SepiaInk), "暂无推荐", AdTexts.Get);
        empty.RaycastTarget = false;
        var close = UiKit.WindowCloseButton(window.Owner, size);
        var rep = root.AddComponent<PlatformREP>(r =>
        {
            r.serverUrl = endpoints.CrossPromotionManifest;
            // Plain http only where the manifest itself is this machine's (a test's server), never for a list from the network.
            r.allowLoopbackHttp = Uri.TryCreate(endpoints.CrossPromotionManifest, UriKind.Absolute, out var m) && m.IsLoopback;
            r.entryTemplate = Entry;
            r.contentParent = list;
            r.container = panel;
            r.emptyText = empty;
            r.opener = new DesktopPageOpener(settings.PageOpener);
        });
        close.OnClick.AddListener(rep.Hide);
        // Closed until its button opens it: built hidden, so the title's first frame (drawn before the panel's
        // start) does not show it.
        panel.SetActive(false);
        return rep;
    }

    /// <summary>One row: a button with the picture on its left and the title beside it.</summary>
    public static SceneObject Entry(SceneObject? parent)
    {
        var b = UiKit.PaperButton("REPItem", parent!, "", new Vector2(860, 120), Vector2.Zero);
        b.Owner.AddComponent<LayoutElement>(e => { e.PreferredWidth = 860; e.PreferredHeight = 120; });
        var picture = UiBuild.Box("Image", b.Owner, new Vector2(100, 100), new Vector2(-360, 0)).Owner.AddComponent<RawImage>(i => i.RaycastTarget = false);
        var name = UiBuild.Text("Name", b.Owner, "", UiKit.Large, new Vector2(680, 100), new Vector2(60, 0), TextAnchor.MiddleLeft, Palette.Ink);
        name.RaycastTarget = false;
        name.RichText = false;
        b.Owner.AddComponent<REPItem>(i => { i.nameText = name; i.image = picture; i.button = b; });
        return b.Owner;
    }
}
