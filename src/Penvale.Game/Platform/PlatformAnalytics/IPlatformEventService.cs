namespace Platform;

/// <summary>The platform's event service as the analytics provider sees it. Property texts are JSON objects.</summary>
public interface IPlatformEventService
{
    void SetUserId(string? userId);
    void LogEvent(string eventName, string properties);
    void LogPurchase(string orderId, string productName, int amount, string currency, string paymentChannel, string properties);
    void UpdateUserProperties(string properties);
}
