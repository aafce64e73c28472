/*
 * Fills one result card from either a skin or a whole draw result. SetLotteryResult is the entry
 * the result panel uses; it hands skins on to SetItem and fills the coin card itself. Every widget
 * is optional, and a missing one is skipped.
 */
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Personalization;

/// <summary>One result on the lottery's result panel: the skin on a card of its grade's colour, or a coin prize with its amount.</summary>
public sealed class LotteryResultItem : Component
{
    public UiImage? iconImage, backgroundImage;
    public UiText? CoinText, nameText;
    private PersonalizationItem? item;
    private LotteryResult? lotteryResult;

    public PersonalizationItem? GetItem() => item;
    public LotteryResult? GetLotteryResult() => lotteryResult;

    /// <summary>
    /// Without a preview image the icon keeps its former sprite and colour.
    /// </summary>
    public void SetItem(PersonalizationItem skin, bool isNewItem)
    {
        item = skin;
        // A card filled directly from a skin has no draw behind it.
        lotteryResult = null;
        CoinText?.Owner.SetActive(false);
        if (iconImage is not null && skin.previewImage is { } p) { iconImage.Sprite = p; iconImage.Color = Color.White; }
        if (backgroundImage is not null) backgroundImage.Color = SkinsScreenUi.GradeTint(skin.grade);
        if (nameText is not null) nameText.Text = skin.DisplayName;
    }

    public void SetLotteryResult(LotteryResult result)
    {
        lotteryResult = result;
        item = result.item;
        // SetItem clears lotteryResult, so it has to be assigned again afterwards. A result with
        // neither coins nor a skin falls through to the coin card.
        if (!result.isCoin && result.item is not null) { SetItem(result.item, false); lotteryResult = result; return; }
        if (iconImage is not null) { iconImage.Sprite = EconomyArt.Coin; iconImage.Color = Color.White; }
        if (backgroundImage is not null) backgroundImage.Color = Ui.Palette.CreamShade;
        if (CoinText is not null) { CoinText.Text = result.coinAmount.ToString(System.Globalization.CultureInfo.InvariantCulture); CoinText.Owner.SetActive(true); }
        if (nameText is not null) nameText.Text = EconomyTexts.Get("金币");
    }
}
