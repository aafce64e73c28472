namespace Menus;

/// <summary>What one submission of the survey carries.</summary>
public sealed class FeedbackData
{
    public List<string> SelectedOptions { get; } = new();
    public string AdditionalFeedback { get; set; } = "";
}
