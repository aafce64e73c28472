/*
 * Fills, shows and hides a card made of an icon and a line of text. Each Show overload writes its
 * content first and then calls ShowCard, which activates the object and lets it take input; Hide
 * reverses both. Image, text and canvas group are each skipped when not alive.
 */
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>The tool card: an icon and a line of text explaining the tool that waits for confirmation.</summary>
public sealed class TutorialHintUI : Component
{
    public UiImage? iconImage;
    public UiText? hintText;
    public CanvasGroup? cg;

    /// <summary>
    /// Changes only the text: the sprite set earlier stays, and the image is hidden if there is
    /// none.
    /// </summary>
    public void Show(string? text)
    {
        if (hintText.IsAlive) hintText.Text = text ?? "";
        if (iconImage.IsAlive) iconImage.Enabled = iconImage.Sprite is not null;
        ShowCard();
    }

    /// <summary>
    /// Null data still shows the card, with the icon and text it had before.
    /// </summary>
    public void Show(ToolHintData? data)
    {
        if (data is not null)
        {
            if (iconImage.IsAlive) { iconImage.Sprite = data.icon; iconImage.Enabled = data.icon is not null; }
            if (hintText.IsAlive) hintText.Text = data.text ?? "";
        }
        ShowCard();
    }

    public void Show(Sprite? icon, string? text)
    {
        if (iconImage.IsAlive) { iconImage.Sprite = icon; iconImage.Enabled = icon is not null; }
        if (hintText.IsAlive) hintText.Text = text ?? "";
        ShowCard();
    }

    private void ShowCard()
    {
        cg ??= GetComponent<CanvasGroup>();
        if (cg.IsAlive)
        {
            cg.Alpha = 1f;
            cg.Interactable = true;
            cg.BlocksRaycasts = true;
        }
        Owner.SetActive(true);
        Transform.SetAsLastSibling();
    }

    public void Hide()
    {
        cg ??= GetComponent<CanvasGroup>();
        if (cg.IsAlive)
        {
            cg.Interactable = false;
            cg.BlocksRaycasts = false;
        }
        Owner.SetActive(false);
    }
}
