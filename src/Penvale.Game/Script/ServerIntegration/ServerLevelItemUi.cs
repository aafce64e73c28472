/*
 * Builds the card for one level row and wires its picture, button and texts into a
 * ServerLevelItem. The row holds no level yet: ServerLevelItem.SetData must be called to fill it
 * and to attach the tap handler.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace ServerIntegration;

/// <summary>One row of a server level list: a paper card with the thumbnail on the left and the level's texts beside it.</summary>
public static class ServerLevelItemUi
{
    /// <summary>
    /// ServerLevelBrowserUi also uses this as its grid's cell size, so a change here resizes the
    /// list's cells as well.
    /// </summary>
    public static readonly Vector2 Size = new(860, 200);

    public static ServerLevelItem Build(SceneObject parent)
    {
        var card = UiKit.Card("ServerLevelItem", parent, Size);
        var button = card.Owner.AddComponent<Button>(b => b.Colors = new ColorBlock { Highlighted = new Color(1f, 0.97f, 0.9f), Pressed = new Color(0.88f, 0.85f, 0.78f) });
        // The picture takes no raycasts, so it does not block taps meant for the button on the
        // card.
        var preview = UiBuild.Box("Preview", card.Owner, new Vector2(288, 162), new Vector2(-266, 0)).Owner.AddComponent<RawImage>(r => r.RaycastTarget = false);
        preview.Texture = ThumbnailPicture.Default();
        var o = card.Owner;
        return o.AddComponent<ServerLevelItem>(i =>
        {
            i.previewImage = preview;
            i.mainButton = button;
            // Name, author and play count share a left edge at -98: 102 - 400/2, 162 - 520/2 and
            // -23 - 150/2. Changing a width means moving its x by half the difference to keep them
            // aligned.
            i.nameText = ServerUi.Text("Name", o, UiKit.Large, new Vector2(400, 56), new Vector2(102, 56));
            i.friendlyIdText = ServerUi.Text("FriendlyId", o, UiKit.Small, new Vector2(120, 40), new Vector2(350, 60), TextAnchor.MiddleRight, Palette.InkSoft);
            i.authorText = ServerUi.Text("Author", o, UiKit.Body, new Vector2(520, 44), new Vector2(162, 6), color: Palette.InkSoft);
            i.playCountText = ServerUi.Text("PlayCount", o, UiKit.Small, new Vector2(150, 40), new Vector2(-23, -56));
            i.likeCountText = ServerUi.Text("LikeCount", o, UiKit.Small, new Vector2(140, 40), new Vector2(127, -56), color: Palette.Go);
            i.dislikeCountText = ServerUi.Text("DislikeCount", o, UiKit.Small, new Vector2(120, 40), new Vector2(257, -56), color: Palette.Red);
            i.bestScoreText = ServerUi.Text("BestScore", o, UiKit.Small, new Vector2(110, 40), new Vector2(355, -56), TextAnchor.MiddleRight, Palette.InkSoft);
        });
    }
}
