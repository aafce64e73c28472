/*
 * Builds the login panel's object tree in code and returns the LoginPanel component that drives
 * it. Build makes the canvas and window first, then the texts, fields, message line and buttons,
 * and attaches the component last, once everything it refers to exists. Fixed texts are registered
 * with SessionLabel.Keep under their Chinese source string; the message line and password dots
 * start empty and are not.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Ads;

/// <summary>The login panel's look: a paper window with the name and password fields, the message line and two buttons.</summary>
public static class LoginPanelUi
{
    public static LoginPanel Build()
    {
        var canvas = UiKit.Canvas("LoginPanel", SortingOrders.LoginPanel);
        var root = canvas.Owner;
        // It lives as long as the login that shows it, across every scene.
        SceneObject.KeepAcrossLoads(root);
        // The component sits on the root and receives this child as its panel, so the two remain
        // separate objects.
        var panel = UiBuild.Stretched("Panel", root).Owner;
        var size = new Vector2(820, 620);
        var window = UiKit.Window(panel, size);
        Text("Title", window.Owner, "登录", UiKit.Title, new Vector2(700, 80), new Vector2(0, 240));
        Text("Why", window.Owner, "登录后可上传关卡、参与排行", UiKit.Small, new Vector2(700, 40), new Vector2(0, 180));
        var name = UiBuild.TextInput("NameInput", window.Owner, new Vector2(600, 80), new Vector2(0, 100), AdTexts.Get("账号名"), UiKit.Body, characterLimit: 32);
        // The limits of 32 and 128 match the upper bounds in PlatformAccountLogin's bad-input
        // message; the minimum of 8 is only stated in the placeholder.
        var password = UiBuild.TextInput("PasswordInput", window.Owner, new Vector2(600, 80), new Vector2(0, -10), AdTexts.Get("密码（至少 8 位）"), UiKit.Body, characterLimit: 128);
        // Each field drawn as a field: a soft ink edge round the white.
        foreach (var field in new[] { name, password })
            UiBuild.Stretched("Edge", field.Owner, -2, -2, -2, -2).Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.InkSoft; i.RaycastTarget = false; });
        Session.SessionLabel.Keep(name, "账号名", AdTexts.Get);
        Session.SessionLabel.Keep(password, "密码（至少 8 位）", AdTexts.Get);
        // The typed password is never drawn: its own text is see-through and dots stand in for it.
        if (password.TextComponent is { } hidden) hidden.Color = new Color(0, 0, 0, 0);
        var dots = UiBuild.Stretched("Dots", password.Owner, 10, 4, 10, 4).Owner.AddComponent<UiText>(t =>
        {
            // Body size matches the field's own text, and raycasts are off so a press reaches the
            // field beneath.
            t.FontSize = UiKit.Body; t.Color = Color.Black; t.Alignment = TextAnchor.MiddleLeft; t.Wrap = false; t.RaycastTarget = false; t.RichText = false;
        });
        var message = UiBuild.Text("Message", window.Owner, "", UiKit.Small, new Vector2(700, 50), new Vector2(0, -95), TextAnchor.MiddleCenter, Palette.Red);
        message.RaycastTarget = false;
        // The caption is empty because the label is added separately, which gives SessionLabel a
        // text to keep. Centres 340 apart with widths of 300 leave 40 between the buttons.
        var login = UiKit.PillButton("LoginButton", window.Owner, "", new Vector2(300, 96), new Vector2(-170, -210), Palette.LightGreen);
        Session.SessionLabel.Keep(UiBuild.Label(login.Owner, AdTexts.Get("登录"), UiKit.Large, Palette.SepiaInk), "登录", AdTexts.Get).RaycastTarget = false;
        var later = UiKit.PillButton("LaterButton", window.Owner, "", new Vector2(300, 96), new Vector2(170, -210), Palette.CreamShade);
        Session.SessionLabel.Keep(UiBuild.Label(later.Owner, AdTexts.Get("暂不登录"), UiKit.Large, Palette.SepiaInk), "暂不登录", AdTexts.Get).RaycastTarget = false;
        return root.AddComponent<LoginPanel>(p =>
        {
            p.panel = panel;
            p.nameInput = name;
            p.passwordInput = password;
            p.passwordDots = dots;
            p.messageText = message;
            p.loginButton = login;
            p.laterButton = later;
        });
    }

    /// <summary>
    /// Returns nothing, so it suits only texts that Build need not hand to the panel.
    /// </summary>
    private static void Text(string name, SceneObject parent, string zh, float size, Vector2 box, Vector2 position) =>
        Session.SessionLabel.Keep(UiBuild.Text(name, parent, AdTexts.Get(zh), size, box, position, TextAnchor.MiddleCenter, Palette.SepiaInk), zh, AdTexts.Get).RaycastTarget = false;
}
