using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Personalization;

/// <summary>
/// One skin's tile on the skins screen: its picture on a card of its grade's colour, a lock while it is not
/// owned, the advert or price button of a skin that can be had that way, and the mark of the equipped one.
/// Pressing an owned tile equips it through the screen's callback; an unlock (advert, coins) goes through the
/// skin service, which keeps it even when the tile is gone before the advert ends.
/// </summary>
public sealed class PersonalizationItemButton : Component
{
    public UiImage? iconImage, backgroundImage;
    public SceneObject? selectedIndicator, lockOverlay;
    public Button? button, watchAdButton, goldPurchaseButton;
    public UiText? goldPriceText;
    public PersonalizationItem? item;
    private Action<PersonalizationItem>? onClickCallback;
    private Action? onUnlockedCallback;
    private PersonalizationManager? listeningTo;

    protected override void OnCreate()
    {
        button ??= GetComponent<Button>();
        iconImage ??= GetComponent<UiImage>();
        backgroundImage ??= Owner.Find("Background")?.GetComponent<UiImage>();
        selectedIndicator ??= Owner.Find("Selected");
        lockOverlay ??= Owner.Find("Lock");
    }

    protected override void OnStart()
    {
        button?.OnClick.AddListener(OnPress);
        watchAdButton?.OnClick.AddListener(OnWatchAdvert);
        goldPurchaseButton?.OnClick.AddListener(OnBuy);
        listeningTo = PersonalizationManager.Instance;
        if (listeningTo is not null) listeningTo.onItemUnlocked += OnUnlocked;
    }

    protected override void OnDestroy()
    {
        button?.OnClick.RemoveListener(OnPress);
        watchAdButton?.OnClick.RemoveListener(OnWatchAdvert);
        goldPurchaseButton?.OnClick.RemoveListener(OnBuy);
        if (listeningTo.IsAlive) listeningTo!.onItemUnlocked -= OnUnlocked;
        listeningTo = null;
    }

    public PersonalizationItem? GetItem() => item;

    public void SetItem(PersonalizationItem skin, Action<PersonalizationItem>? onClick, Action? onUnlocked)
    {
        item = skin;
        onClickCallback = onClick;
        onUnlockedCallback = onUnlocked;
        UpdateDisplay();
    }

    public void SetSelected(bool selected) => selectedIndicator?.SetActive(selected);

    public void UpdateDisplay()
    {
        if (item is null) return;
        bool owned = item.isUnlocked;
        if (iconImage is not null && item.previewImage is { } p) { iconImage.Sprite = p; iconImage.Color = owned ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f); }
        if (backgroundImage is not null) backgroundImage.Color = SkinsScreenUi.GradeTint(item.grade);
        lockOverlay?.SetActive(!owned);
        watchAdButton?.Owner.SetActive(!owned && item.unlockType == SkinUnlockType.AdReward);
        bool forSale = !owned && item.unlockType == SkinUnlockType.GoldPurchase;
        goldPurchaseButton?.Owner.SetActive(forSale);
        if (forSale && goldPriceText is not null) goldPriceText.Text = item.goldPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (button is not null) button.Interactable = owned;
    }

    private void OnPress()
    {
        if (item is null || !item.isUnlocked || onClickCallback is null) return;
        onClickCallback(item);
        UiKit.Click();
    }

    private void OnWatchAdvert()
    {
        if (item is null || item.isUnlocked || item.unlockType != SkinUnlockType.AdReward) return;
        PersonalizationManager.Instance?.WatchAdvertFor(item);
    }

    private void OnBuy()
    {
        if (item is null || item.isUnlocked || item.unlockType != SkinUnlockType.GoldPurchase) return;
        if (PersonalizationManager.Instance?.TryBuyWithCoins(item) == true) UiKit.Click();
    }

    private void OnUnlocked(PersonalizationItem unlocked)
    {
        if (!ReferenceEquals(unlocked, item)) return;
        UpdateDisplay();
        onUnlockedCallback?.Invoke();
    }
}
