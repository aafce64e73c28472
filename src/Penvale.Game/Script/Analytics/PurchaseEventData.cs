/*
 * Carries one purchase record; only purchase_type comes from the constructor, and gold_after is
 * not derived from gold_before and amount.
 */
namespace Analytics;

public class PurchaseEventData : AnalyticsEventData
{
    public string? order_id;
    public string? product_name;
    public int amount;
    public string? currency_type;
    public string? purchase_type;
    public int gold_before;
    public int gold_after;

    public PurchaseEventData(string eventName, string purchaseType) : base(eventName) => purchase_type = purchaseType;
}
