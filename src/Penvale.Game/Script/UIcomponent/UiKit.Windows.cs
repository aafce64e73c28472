using System.Numerics;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Ui;

public static partial class UiKit
{
    public static UiImage Sliced(string name, SceneObject parent, Sprite sprite, Vector2 size, Vector2 position, Color color)
    {
        var image = UiBuild.Image(name, parent, size, position, color, sprite);
        image.Type = ImageType.Sliced;
        return image;
    }

    public static UiImage Icon(string name, SceneObject parent, Sprite sprite, float size, Vector2 position)
    {
        var i = UiBuild.Image(name, parent, new Vector2(size, size), position, Color.White, sprite);
        i.RaycastTarget = false;
        i.PreserveAspect = true;
        return i;
    }

    /// <summary>A paper card with an ink edge.</summary>
    public static UiImage Card(string name, SceneObject parent, Vector2 size, Vector2 position = default)
    {
        var card = UiBuild.Image(name, parent, size, position, Palette.Paper, UiArt.RoundedFill);
        card.Type = ImageType.Sliced;
        var edge = UiBuild.Stretched("Edge", card.Owner, -2, -2, -2, -2);
        edge.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        return card;
    }

    /// <summary>A menu's modal panel: a dim layer over the screen that swallows the pointer and a paper card in the middle.</summary>
    public static (SceneObject root, UiImage card) Panel(string name, SceneObject canvas, Vector2 size, string titleKeyZh)
    {
        var root = UiBuild.Stretched(name, canvas).Owner;
        UiBuild.Stretched("Dim", root).Owner.AddComponent<UiImage>(i => i.Color = Palette.PanelDim);
        var card = Card("Card", root, size);
        var title = UiBuild.Box("Title", card.Owner, new Vector2(size.X - 200, 90), new Vector2(0, -22), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        MenuLabel(title.Owner, titleKeyZh, Title, Palette.Ink);
        return (root, card);
    }

    /// <summary>The close button of a panel card, at its top right.</summary>
    public static Button CardCloseButton(UiImage card)
    {
        var b = PillButton("CloseButton", card.Owner, "×", new Vector2(80, 80), Vector2.Zero, Palette.LightRed, Title);
        var box = b.Box;
        box.AnchorMin = box.AnchorMax = new Vector2(1, 1);
        box.AnchoredPosition = new Vector2(-30, -30);
        b.Owner.AddComponent<MenuButtonPress>();
        return b;
    }

    /// <summary>An economy window: a full-screen dim layer that swallows touches, then a paper window on it.</summary>
    public static UiImage Window(SceneObject parent, Vector2 size, Vector2 position = default, string name = "Window")
    {
        UiBuild.Stretched("Dim", parent).Owner.AddComponent<UiImage>(i => i.Color = Palette.WindowDim);
        return Sliced(name, parent, EconomyArt.Panel, size, position, Color.White);
    }

    /// <summary>The round "×" that closes an economy window, on its top-right corner.</summary>
    public static Button WindowCloseButton(SceneObject window, Vector2 windowSize) =>
        PillButton("CloseButton", window, "×", new Vector2(76, 76), new Vector2(windowSize.X / 2 - 20, windowSize.Y / 2 - 20), Palette.LightRed, Title);
}
