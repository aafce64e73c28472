/*
 * Fills one day card from a reward row and a status number, through references that
 * SignInWindowUi.DaySlot sets when it builds the card. SignInUI.Refresh calls Setup again after
 * each change of sign-in state or locale, so a card moves from one state to the next in place.
 */
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Economy;

/// <summary>One day of the sign-in window: its label, reward picture, amount and name, and its state marks.</summary>
public sealed class SignInDaySlotUI : Component
{
    public static readonly Color SkinColor = new(1f, 63f / 255f, 23f / 255f, 1f);

    public UiText? dayText;
    public UiImage? rewardIcon;
    public UiText? amountText;
    public UiText? nameText;
    public SceneObject? claimedOverlay;
    public SceneObject? activeHighlight;
    public SceneObject? lockedOverlay;
    public Sprite? goldIcon;
    public Sprite? staminaIcon;

    /// <summary>Fills the slot; <paramref name="status"/> is 0 upcoming, 1 claimed, 2 today.</summary>
    public void Setup(SignInRewardConfig? config, int status)
    {
        if (config is null) return;
        if (dayText is not null) dayText.Text = EconomyTexts.Format("第{0}天", config.day);
        // An item reads X1 whatever its amount; gold with amount 50 reads X50.
        if (amountText is not null) amountText.Text = config.type == RewardType.Item ? "X1" : "X" + config.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (nameText is not null)
        {
            // Item names come from the personalization table, not the economy one; a missing
            // itemSO or an empty name falls back to 神秘奖励.
            nameText.Text = config.type switch
            {
                RewardType.Gold => EconomyTexts.Get("金币"),
                RewardType.Stamina => EconomyTexts.Get("体力"),
                _ => config.itemSO?.Name is { Length: > 0 } ? Personalization.PersonalizationTexts.Get(config.itemSO.Name) : EconomyTexts.Get("神秘奖励"),
            };
            nameText.Color = config.type == RewardType.Item ? SkinColor : Color.Black;
        }
        if (rewardIcon is not null)
        {
            if (config.type == RewardType.Item && config.itemSO is not null) rewardIcon.Sprite = config.itemSO.previewImage;
            else if (config.type == RewardType.Stamina) rewardIcon.Sprite = staminaIcon;
            else if (config.type == RewardType.Gold) rewardIcon.Sprite = goldIcon;
        }
        // All three marks are written on each call, so the previous state's mark goes off; a
        // status outside 0 to 2 shows none.
        claimedOverlay?.SetActive(status == 1);
        activeHighlight?.SetActive(status == 2);
        lockedOverlay?.SetActive(status == 0);
    }
}
