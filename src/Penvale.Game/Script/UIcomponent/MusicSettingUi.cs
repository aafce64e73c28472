using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Menus;

/// <summary>Builds the settings panel on a screen's canvas: a paper card with two sliders, the mute button and the language list.</summary>
public static class MusicSettingUi
{
    public static readonly Vector2 CardSize = new(980, 580);

    public static MusicSetting Build(SceneObject canvas)
    {
        var (root, card) = UiKit.Panel("MusicSetting", canvas, CardSize, "设置");
        root.Transform.SetAsLastSibling();
        var close = UiKit.CardCloseButton(card);
        var bgm = Row(card.Owner, "BGM", "音乐", 110);
        var sfx = Row(card.Owner, "Sfx", "音效", -10);

        var mute = UiKit.PaperButton("MuteButton", card.Owner, "", new Vector2(360, 96), new Vector2(-200, -160));
        mute.Owner.AddComponent<MenuButtonPress>();
        var muteIcon = UiBuild.Box("Icon", mute.Owner, new Vector2(72, 72), new Vector2(-110, 0));
        var muteImage = muteIcon.Owner.AddComponent<UiImage>(i => { i.Sprite = MenuArt.Speaker; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var muteCaption = UiBuild.Stretched("CaptionBox", mute.Owner, 90, 0, 10, 0);
        UiKit.MenuLabel(muteCaption.Owner, "静音", UiKit.Large, Palette.Ink);

        var langLabel = UiBuild.Box("LanguageLabel", card.Owner, new Vector2(160, 80), new Vector2(60, -160));
        UiKit.MenuLabel(langLabel.Owner, "语言", UiKit.Large, Palette.Ink, TextAnchor.MiddleRight);
        var dropdown = UiBuild.Dropdown("LanguageDropdown", card.Owner, new Vector2(240, 80), new Vector2(280, -160), Array.Empty<string>(), UiKit.Body);
        var dImg = dropdown.Owner.GetComponent<UiImage>()!;
        dImg.Sprite = UiArt.RoundedFill; dImg.Type = ImageType.Sliced; dImg.Color = Palette.Paper;
        var edge = UiBuild.Stretched("Edge", dropdown.Owner, -2, -2, -2, -2);
        edge.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        if (dropdown.CaptionText is { } cap) { cap.Color = Palette.Ink; cap.FontSize = UiKit.Body; }
        dropdown.ItemHeight = 64; dropdown.ItemFontSize = UiKit.Body; dropdown.ListColor = Palette.Paper; dropdown.ItemTextColor = Palette.Ink;
        var chevron = UiBuild.Box("Arrow", dropdown.Owner, new Vector2(36, 36), new Vector2(-30, 0), new Vector2(1, 0.5f));
        chevron.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Chevron; i.Color = Palette.Ink; i.RaycastTarget = false; });
        chevron.Transform.LocalScale = new Vector2(1, -1);

        var setting = root.AddComponent<MusicSetting>(m =>
        {
            m.panel = card.Owner;
            m.back = close;
            m.mute = mute;
            m.muteImage = muteImage;
            m.mute_sprite = MenuArt.SpeakerMuted;
            m.unmute_sprite = MenuArt.Speaker;
            m.BGM = bgm;
            m.Sfx = sfx;
            m.languageDropdown = dropdown;
        });
        root.SetActive(false);
        return setting;
    }

    /// <summary>A caption on the left and a wide slider in ink and gold.</summary>
    private static Slider Row(SceneObject card, string name, string keyZh, float y)
    {
        var label = UiBuild.Box(name + "Label", card, new Vector2(200, 80), new Vector2(-330, y));
        UiKit.MenuLabel(label.Owner, keyZh, UiKit.Large, Palette.Ink, TextAnchor.MiddleRight);
        var s = UiBuild.Slider(name, card, new Vector2(560, 64), new Vector2(110, y), 0f, 1f, 0f);
        foreach (var img in s.Owner.GetComponentsInChildren<UiImage>(includeInactive: true))
        {
            switch (img.Owner.Name)
            {
                case "Background": img.Sprite = UiArt.RoundedFill; img.Type = ImageType.Sliced; img.Color = Palette.Shade; break;
                case "Fill": img.Sprite = UiArt.RoundedFill; img.Type = ImageType.Sliced; img.Color = Palette.Gold; break;
                case "Handle": img.Sprite = UiArt.Disc; img.Color = Palette.Paper; break;
            }
        }
        if (s.HandleRect is { } h)
        {
            var ring = UiBuild.Stretched("Ring", h.Owner);
            ring.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Ring; i.Color = Palette.Ink; i.RaycastTarget = false; });
        }
        return s;
    }
}
