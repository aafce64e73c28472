/*
 * Assembles the settings panel and hands its controls to a MusicSetting component, which gives
 * them their behaviour. Build creates the card, slider rows, mute button, language list and
 * magnifier switch, then assigns the references and hides the root. Stored volumes, language
 * options and most listeners arrive later, when MusicSetting wires itself on its start or first
 * Show. Only the magnifier switch is connected to a component of its own.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Menus;

/// <summary>Builds the settings panel on a screen's canvas: a paper card with two sliders, the mute button, the language list and the magnifier switch.</summary>
public static class MusicSettingUi
{
    /// <summary>
    /// The offsets in Build are fixed numbers from the card's centre and are not derived from this
    /// size, so resizing the card means checking them too.
    /// </summary>
    public static readonly Vector2 CardSize = new(980, 700);

    public static MusicSetting Build(SceneObject canvas)
    {
        var (root, card) = UiKit.Panel("MusicSetting", canvas, CardSize, "设置");
        // Puts the panel after the siblings already on the canvas; anything added to the canvas
        // later comes after it again.
        root.Transform.SetAsLastSibling();
        var close = UiKit.CardCloseButton(card);
        var bgm = Row(card.Owner, "BGM", "音乐", 160);
        var sfx = Row(card.Owner, "Sfx", "音效", 40);

        // The button's own caption stays empty because the icon and a localized label are added as
        // separate children.
        var mute = UiKit.PaperButton("MuteButton", card.Owner, "", new Vector2(340, 96), new Vector2(-230, -100));
        mute.Owner.AddComponent<MenuButtonPress>();
        var muteIcon = UiBuild.Box("Icon", mute.Owner, new Vector2(72, 72), new Vector2(-110, 0));
        var muteImage = muteIcon.Owner.AddComponent<UiImage>(i => { i.Sprite = MenuArt.Speaker; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var muteCaption = UiBuild.Stretched("CaptionBox", mute.Owner, 90, 0, 10, 0);
        UiKit.MenuLabel(muteCaption.Owner, "静音", UiKit.Large, Palette.Ink);

        // The language caption keeps a clear gap from the mute button on its left.
        var langLabel = UiBuild.Box("LanguageLabel", card.Owner, new Vector2(170, 80), new Vector2(110, -100));
        UiKit.MenuLabel(langLabel.Owner, "语言", UiKit.Large, Palette.Ink, TextAnchor.MiddleRight);
        // Starts without options: MusicSetting.Wire clears the list, fills it with the supported
        // locale names and selects the current one.
        var dropdown = UiBuild.Dropdown("LanguageDropdown", card.Owner, new Vector2(240, 80), new Vector2(330, -100), Array.Empty<string>(), UiKit.Body);
        // The dropdown's object must carry a UiImage; without one the next line fails on null.
        var dImg = dropdown.Owner.GetComponent<UiImage>()!;
        dImg.Sprite = UiArt.RoundedFill; dImg.Type = ImageType.Sliced; dImg.Color = Palette.Paper;
        // Negative insets let the frame reach 2 units beyond the box on each side. It ignores the
        // pointer, so clicks reach the dropdown beneath.
        var edge = UiBuild.Stretched("Edge", dropdown.Owner, -2, -2, -2, -2);
        edge.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        if (dropdown.CaptionText is { } cap) { cap.Color = Palette.Ink; cap.FontSize = UiKit.Body; }
        dropdown.ItemHeight = 64; dropdown.ItemFontSize = UiKit.Body; dropdown.ListColor = Palette.Paper; dropdown.ItemTextColor = Palette.Ink;
        var chevron = UiBuild.Box("Arrow", dropdown.Owner, new Vector2(36, 36), new Vector2(-30, 0), new Vector2(1, 0.5f));
        // Closed, the caret points down: the way the list opens.
        chevron.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.ChevronDown; i.Color = Palette.Ink; i.RaycastTarget = false; });

        // The returned toggle is not needed here, since the MagnifierToggle component keeps the
        // reference.
        MagnifierSwitch(card.Owner, new Vector2(0, -230));

        // The component sits on the root while its panel field is the card; Show activates both
        // and OnBack hides both. The setting field, the button that opens the panel, is not
        // assigned here, so a caller without one opens it through Show.
        var setting = root.AddComponent<MusicSetting>(m =>
        {
            m.panel = card.Owner;
            m.back = close;
            m.mute = mute;
            m.muteImage = muteImage;
            m.mute_sprite = MenuArt.SpeakerMuted;
            // Same sprite as the icon starts with; ShowMuteImage swaps between this and the muted
            // one.
            m.unmute_sprite = MenuArt.Speaker;
            m.BGM = bgm;
            m.Sfx = sfx;
            m.languageDropdown = dropdown;
        });
        // Hidden last, once the component has its references; Show activates the root again.
        root.SetActive(false);
        return setting;
    }

    /// <summary>The drawing magnifier's switch: a framed paper box with a green tick and its caption.</summary>
    private static Toggle MagnifierSwitch(SceneObject card, Vector2 position)
    {
        var root = UiBuild.Box("MagnifierToggle", card, new Vector2(420, 80), position).Owner;
        var box = UiBuild.Box("Box", root, new Vector2(64, 64), new Vector2(-170, 0));
        var boxImage = box.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.RoundedFill; i.Type = ImageType.Sliced; i.Color = Palette.Paper; });
        var edge = UiBuild.Stretched("Edge", box.Owner, -2, -2, -2, -2);
        edge.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var tick = UiKit.Icon("Tick", box.Owner, Economy.EconomyArt.Tick, 52, Vector2.Zero);
        tick.Color = Palette.Go;
        var caption = UiBuild.Box("Caption", root, new Vector2(320, 80), new Vector2(50, 0));
        UiKit.MenuLabel(caption.Owner, "放大镜", UiKit.Large, Palette.Ink, TextAnchor.MiddleLeft);
        // The tick is the toggle's graphic, so it shows the on state. The switch starts on without
        // notifying listeners.
        var toggle = root.AddComponent<Toggle>(t => { t.TargetGraphic = boxImage; t.Graphic = tick; t.SetIsOnWithoutNotify(true); });
        // Added after the toggle because its setup needs the finished reference.
        root.AddComponent<Tools.MagnifierToggle>(m => m.toggle = toggle);
        return toggle;
    }

    /// <summary>A caption on the left and a wide slider in ink and gold.</summary>
    private static Slider Row(SceneObject card, string name, string keyZh, float y)
    {
        var label = UiBuild.Box(name + "Label", card, new Vector2(200, 80), new Vector2(-330, y));
        UiKit.MenuLabel(label.Owner, keyZh, UiKit.Large, Palette.Ink, TextAnchor.MiddleRight);
        // The range 0 to 1 matches the stored volumes. The starting 0 is a placeholder until
        // MusicSetting.Wire sets the saved position without notifying.
        var s = UiBuild.Slider(name, card, new Vector2(560, 64), new Vector2(110, y), 0f, 1f, 0f);
        // Restyles the slider's parts by object name, including inactive ones. A part with any
        // other name keeps its look without an error, so these names must match those the slider
        // is built with.
        foreach (var img in s.Owner.GetComponentsInChildren<UiImage>(includeInactive: true))
        {
            switch (img.Owner.Name)
            {
                case "Background": img.Sprite = UiArt.RoundedFill; img.Type = ImageType.Sliced; img.Color = Palette.Shade; break;
                case "Fill": img.Sprite = UiArt.RoundedFill; img.Type = ImageType.Sliced; img.Color = Palette.Gold; break;
                case "Handle": img.Sprite = UiArt.Disc; img.Color = Palette.Paper; break;
            }
        }
        // The ring is a child stretched over the handle, so it moves with it, and it leaves the
        // pointer to the handle.
        if (s.HandleRect is { } h)
        {
            var ring = UiBuild.Stretched("Ring", h.Owner);
            ring.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Ring; i.Color = Palette.Ink; i.RaycastTarget = false; });
        }
        return s;
    }
}
