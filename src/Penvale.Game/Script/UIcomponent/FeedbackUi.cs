/*
 * Lays the survey out once, in code, and hands the pieces to a FeedbackCollection, which handles
 * what happens afterwards. Build creates the static parts of the card and leaves the grid for the
 * wishes empty; it passes OptionButton along as the builder that the survey calls for each active
 * option when it is shown. Positions are offsets within the card, and some texts here repeat
 * limits and the reward that FeedbackCollection holds as constants.
 */
using System.Numerics;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Menus;

/// <summary>Builds the feedback survey on a screen's canvas: a paper card with the wishes to pick, a text field, its counter and the submit button.</summary>
public static class FeedbackUi
{
    public static readonly Vector2 CardSize = new(1120, 800);
    public static readonly Vector2 OptionSize = new(420, 96);

    public static FeedbackCollection Build(SceneObject canvas, Button openButton)
    {
        var (root, card) = UiKit.Panel("FeedbackPanel", canvas, CardSize, "意见反馈");
        root.Transform.SetAsLastSibling();
        // Low enough that its close button stays clear of the stamina box's countdown at the top right.
        card.Owner.GetComponent<RectBox>()!.AnchoredPosition = new Vector2(0, -50);
        var close = UiKit.CardCloseButton(card);
        var prompt = UiBuild.Box("Prompt", card.Owner, new Vector2(980, 60), new Vector2(0, 240));
        UiKit.MenuLabel(prompt.Owner, "你希望我们接下来做什么？（可选1-4项）", UiKit.Body, Palette.Ink);

        // Sized for two rows of two: 2 x 420 + 40 = 880 wide and 2 x 96 + 28 = 220 high. Another
        // row or a larger option needs a larger box.
        var options = UiBuild.Box("Options", card.Owner, new Vector2(880, 220), new Vector2(0, 100)).Owner;
        options.AddComponent<GridLayout>(g =>
        {
            g.CellSize = OptionSize; g.Spacing = new Vector2(40, 28);
            g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2; g.ChildAlignment = TextAnchor.MiddleCenter;
        });

        var input = UiBuild.TextInput("FeedbackInput", card.Owner, new Vector2(880, 120), new Vector2(0, -90), MenuTexts.Get("还想说点什么……（选填）"), UiKit.Body);
        Session.SessionLabel.Keep(input, "还想说点什么……（选填）", MenuTexts.Get);
        var inImg = input.Owner.GetComponent<UiImage>()!;
        inImg.Sprite = UiArt.RoundedFill; inImg.Type = ImageType.Sliced; inImg.Color = Color.White;
        var inEdge = UiBuild.Stretched("Edge", input.Owner, -2, -2, -2, -2);
        inEdge.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        if (input.TextComponent is { } tc) tc.Color = Palette.Ink;

        // Its right edge, 365 + 75 = 440, matches that of the 880 wide input field above it.
        var chip = UiBuild.Image("CounterChip", card.Owner, new Vector2(150, 46), new Vector2(365, -185), Palette.Ink, UiArt.RoundedFill);
        chip.Type = ImageType.Sliced; chip.RaycastTarget = false;
        // Starting text only: UpdateCounter replaces it during set-up.
        var counter = UiKit.EconomyText("CharCount", chip.Owner, "0/200", UiKit.Small, new Vector2(150, 46), Vector2.Zero, Color.White);

        var reward = UiBuild.Box("Reward", card.Owner, new Vector2(520, 50), new Vector2(-180, -185));
        // The 888 is written out in the label, so a change to COIN_REWARD has to be made here as
        // well.
        UiKit.MenuLabel(reward.Owner, "完成后奖励 888 金币", UiKit.Body, Palette.CoinGoldText, TextAnchor.MiddleLeft);
        var coin = UiKit.Icon("Coin", card.Owner, EconomyArt.Coin, 46, new Vector2(-470, -185));
        _ = coin;

        var submit = UiKit.BigButton("SubmitButton", card.Owner, "提交", new Vector2(360, 110), new Vector2(0, -300), UiArt.PlayTriangle, Palette.Go);

        // Placed on an object of its own beside the panel, not inside it, so that switching the
        // panel off leaves this component's object active.
        var survey = new SceneObject("FeedbackCollection", canvas).AddComponent<FeedbackCollection>(f =>
        {
            f.openButton = openButton;
            f.closeButton = close;
            f.feedbackPanel = root;
            f.optionsContainer = options;
            f.optionButtonPrefab = OptionButton;
            f.feedbackInput = input;
            f.charCountText = counter;
            f.submitButton = submit;
        });
        root.SetActive(false);
        return survey;
    }

    /// <summary>One wish: an ink pill with a white label that turns yellow, and a gold tick while selected.</summary>
    public static SceneObject OptionButton(SceneObject? parent)
    {
        // The parent must not be null, although the signature allows it; BuildOptions skips the
        // option when there is no container.
        var img = UiBuild.Image("Option", parent!, OptionSize, Vector2.Zero, Palette.Ink, UiArt.RoundedFill);
        img.Type = ImageType.Sliced;
        var tick = UiBuild.Box("Tick", img.Owner, new Vector2(54, 54), new Vector2(40, 0), new Vector2(0, 0.5f));
        var tickImage = tick.Owner.AddComponent<UiImage>(i => { i.Sprite = EconomyArt.Tick; i.Color = Palette.Gold; i.RaycastTarget = false; });
        var label = UiBuild.Label(img.Owner, "", UiKit.Body, Color.White);
        label.Box.OffsetMin = new Vector2(60, 0);
        var toggle = img.Owner.AddComponent<Toggle>(t => { t.Graphic = tickImage; t.TargetGraphic = img; });
        // BuildOptions needs both the ToggleButton and its Text on the returned object, and fills
        // the empty label from the option.
        img.Owner.AddComponent<ToggleButton>(b => { b.Text = label; b.toggle = toggle; });
        img.Owner.AddComponent<MenuButtonPress>();
        return img.Owner;
    }
}
