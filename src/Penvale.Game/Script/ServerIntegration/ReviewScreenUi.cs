/*
 * Builds the review screen's scene tree in code and hands its parts to a LevelReviewUI. Build
 * makes two columns, the result card and the recommended levels, whose lists start empty. The
 * controller receives their containers together with row-building functions, LeaderboardRow for
 * the ranking and ServerLevelItemUi for the levels. Votes and texts are passed as references,
 * while back and restart are reachable only through their button group.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace ServerIntegration;

/// <summary>
/// The review screen of a server level: the result, the votes and the top ten on the left, four levels to try
/// on the right, back and restart below; returns its controller (the session instantiates it as a template).
/// </summary>
public static class ReviewScreenUi
{
    public static LevelReviewUI Build(SceneObject? parent)
    {
        var canvas = UiKit.Canvas("LevelReviewUI", SortingOrders.ResultPanel);
        var root = canvas.Owner;
        if (parent is not null) root.Transform.SetParent(parent.Transform, false);
        // Opaque: the screen fills the window, and the level's own buttons must not show through beside it.
        UiBuild.Stretched("Backdrop", root).Owner.AddComponent<UiImage>(i => i.Color = Palette.Paper);

        // The columns are 880 wide and centred at -470 and 470, so they cover -910 to -30 and 30
        // to 910 with a gap of 60 between them.
        var left = UiKit.Card("Result", root, new Vector2(880, 1000), new Vector2(-470, 0)).Owner;
        var banner = UiBuild.Box("Banner", left, new Vector2(520, 90), new Vector2(0, 430)).Owner;
        ServerUi.Caption(banner, "过关！", 48, Palette.Accent);
        var ink = ServerUi.Text("InkUsed", left, UiKit.Large, new Vector2(760, 60), new Vector2(0, 350), TextAnchor.MiddleCenter);
        var best = ServerUi.Text("PlayerBest", left, UiKit.Body, new Vector2(760, 50), new Vector2(0, 295), TextAnchor.MiddleCenter, Palette.InkSoft);
        var like = ServerUi.Button("LikeButton", left, "点赞", new Vector2(180, 76), new Vector2(-280, 210));
        var likes = ServerUi.Text("LikeCount", left, UiKit.Large, new Vector2(110, 60), new Vector2(-130, 210), color: Palette.Go);
        var dislike = ServerUi.Button("DislikeButton", left, "点踩", new Vector2(180, 76), new Vector2(90, 210));
        var dislikes = ServerUi.Text("DislikeCount", left, UiKit.Large, new Vector2(110, 60), new Vector2(240, 210), color: Palette.Red);

        var boardTitle = UiBuild.Box("LeaderboardTitle", left, new Vector2(760, 56), new Vector2(0, 130)).Owner;
        ServerUi.Caption(boardTitle, "排行榜", UiKit.Large, Palette.Ink);
        var boardArea = UiBuild.Box("LeaderboardArea", left, new Vector2(760, 520), new Vector2(0, -170)).Owner;
        var board = UiBuild.Stretched("Leaderboard", boardArea).Owner;
        // Rows are stretched to the list's width but keep their own height. Ten rows of 50 with
        // nine gaps of 2 take 518 of the area's 520, so a taller row or wider spacing would
        // overflow it.
        board.AddComponent<VerticalLayout>(v => { v.Spacing = 2; v.ChildAlignment = TextAnchor.UpperCenter; v.ChildControlWidth = true; v.ChildControlHeight = false; v.ChildForceExpandHeight = false; });

        // Back and Restart are not assigned to fields below; only their names under this group
        // identify them.
        var buttons = UiBuild.Box("Button", left, new Vector2(760, 100), new Vector2(0, -445)).Owner;
        ServerUi.Button("Back", buttons, "返回", new Vector2(220, 90), new Vector2(-150, 0));
        ServerUi.Button("Restart", buttons, "重玩", new Vector2(220, 90), new Vector2(150, 0), Palette.Go);

        var right = UiBuild.Box("Recommended", root, new Vector2(880, 1000), new Vector2(470, 0)).Owner;
        var recTitle = UiBuild.Box("RecommendedTitle", right, new Vector2(760, 60), new Vector2(0, 450)).Owner;
        ServerUi.Caption(recTitle, "推荐关卡", UiKit.Large, Palette.Ink);
        var recArea = UiBuild.Box("RecommendedArea", right, new Vector2(860, 880), new Vector2(0, -40)).Owner;
        var rec = UiBuild.Stretched("RecommendedList", recArea).Owner;
        // The level rows keep their own width and height here. Four of them with three gaps of 20
        // fit into 880 as long as each is at most 205 high.
        rec.AddComponent<VerticalLayout>(v => { v.Spacing = 20; v.ChildAlignment = TextAnchor.UpperCenter; v.ChildControlWidth = false; v.ChildControlHeight = false; v.ChildForceExpandHeight = false; });

        // Switched off before the controller is added, so the screen stays hidden until someone
        // activates it.
        root.SetActive(false);
        return root.AddComponent<LevelReviewUI>(r =>
        {
            r.inkUsedText = ink; r.playerBestRecordText = best; r.buttonsGroup = buttons;
            r.likeButton = like; r.dislikeButton = dislike; r.likeCountText = likes; r.dislikeCountText = dislikes;
            // The template is a function that builds a fresh row under the parent it is given, not
            // an object to copy.
            r.leaderboardContainer = board; r.leaderboardRowTemplate = LeaderboardRow;
            r.recommendedContainer = rec; r.recommendedRowTemplate = p => ServerLevelItemUi.Build(p).Owner;
        });
    }

    private static SceneObject LeaderboardRow(SceneObject parent)
    {
        // Rank, Name and Score are separate boxes, each holding a child called Text, so a cell is
        // reached by its box name first. They span -370 to -270, -260 to 200 and 220 to 380, the
        // last ending at the row's right edge.
        var row = UiBuild.Box("Row", parent, new Vector2(760, 50)).Owner;
        // Repeats the box height for the layout; change both together.
        row.AddComponent<LayoutElement>(l => l.PreferredHeight = 50);
        ServerUi.Text("Text", UiBuild.Box("Rank", row, new Vector2(100, 50), new Vector2(-320, 0)).Owner, UiKit.Body, new Vector2(100, 50), Vector2.Zero);
        ServerUi.Text("Text", UiBuild.Box("Name", row, new Vector2(460, 50), new Vector2(-30, 0)).Owner, UiKit.Body, new Vector2(460, 50), Vector2.Zero);
        ServerUi.Text("Text", UiBuild.Box("Score", row, new Vector2(160, 50), new Vector2(300, 0)).Owner, UiKit.Body, new Vector2(160, 50), Vector2.Zero, TextAnchor.MiddleRight);
        return row;
    }
}
