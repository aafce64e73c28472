namespace Menus;

/// <summary>One wish the survey offers: the key reported to analytics and the label shown.</summary>
public sealed class FeedbackOption
{
    public string optionKey = "";
    public string displayText = "";
    public bool isActive = true;

    public FeedbackOption() { }
    public FeedbackOption(string key, string text, bool active = true) { optionKey = key; displayText = text; isActive = active; }
}
