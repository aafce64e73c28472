namespace Ads;

/// <summary>The platform's page opening: the callback gets 0 when the page was opened, else a code and a message (main thread).</summary>
public interface IPageOpener
{
    void Open(string url, Action<int, string> callback);
}
