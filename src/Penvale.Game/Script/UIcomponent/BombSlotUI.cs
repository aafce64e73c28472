using Penvale.Engine;
using Penvale.Engine.UI;

/// <summary>The bomb level's counter and its "add" button: an advert for one more bomb.</summary>
public sealed class BombSlotUI : Component
{
    public const int AdBombRewardAmount = 1;

    public UiText? countText;
    public Button? addBombButton;

    protected override void OnStart()
    {
        if (addBombButton is null) return;
        addBombButton.OnClick.RemoveAllListeners();
        addBombButton.OnClick.AddListener(OnAddClicked);
    }

    public void UpdateCount(int count)
    {
        if (countText is not null) countText.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// With an advert service the bomb advert panel opens; this build has none yet, so the bomb is granted at
    /// once, as the placements do when no advert service exists.
    /// </summary>
    private void OnAddClicked()
    {
        Log.Warning("AdManager not found");
        BombLevelController.Instance?.AddBombs(AdBombRewardAmount);
    }
}
