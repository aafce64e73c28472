using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>
/// The one rule by which every tool fills and shows its card: icon and text from the tool's card data, its own
/// icon, an override text or the card's current text; the card's icon and text ignore touches.
/// </summary>
public static class ToolCard
{
    public static void FillAndShow(TutorialHintUI? card, ToolHintData? data, Sprite? ownIcon, string? overrideText,
        ref UiImage? hintIcon, ref UiText? hintText, string iconNodeName, string textNodeName,
        Font? fontOverride = null, float fontSizeOverride = 0f, Color textColorOverride = default)
    {
        if (!card.IsAlive) return;
        hintIcon ??= Named<UiImage>(card.Owner, iconNodeName) ?? card.Owner.GetComponentInChildren<UiImage>(includeInactive: true);
        hintText ??= Named<UiText>(card.Owner, textNodeName) ?? card.Owner.GetComponentInChildren<UiText>(includeInactive: true);

        var icon = data?.icon ?? ownIcon;
        string text = !string.IsNullOrEmpty(overrideText) ? overrideText
            : !string.IsNullOrEmpty(data?.text) ? data!.text!
            : hintText?.Text ?? "";

        if (hintIcon.IsAlive)
        {
            hintIcon.Sprite = icon;
            hintIcon.Enabled = icon is not null;
            hintIcon.RaycastTarget = false;
        }
        if (hintText.IsAlive)
        {
            if (fontOverride is not null) hintText.Font = fontOverride;
            if (fontSizeOverride > 0) hintText.FontSize = fontSizeOverride;
            if (textColorOverride.A > 0) hintText.Color = textColorOverride;
            hintText.Text = text;
            hintText.RaycastTarget = false;
        }
        card.Owner.SetActive(true);
        card.Transform.SetAsLastSibling();
        MakeReachable(card.Owner);
        card.Show(text);
    }

    /// <summary>The nearest canvas group on the object or above it: fully visible, interactable and blocking.</summary>
    public static void MakeReachable(SceneObject obj)
    {
        var cg = obj.GetComponentInParent<CanvasGroup>(includeInactive: true);
        if (cg is null) return;
        cg.Alpha = 1f;
        cg.Interactable = true;
        cg.BlocksRaycasts = true;
    }

    /// <summary>The component on the node named exactly <paramref name="name"/> under the object (itself and inactive nodes included).</summary>
    public static T? Named<T>(SceneObject root, string name) where T : class
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var t in root.Transform.SelfAndDescendants())
            if (t.Owner.Name == name && t.Owner.GetComponent<T>() is { } c) return c;
        return null;
    }

    /// <summary>The object named exactly <paramref name="name"/> under the object (itself and inactive nodes included).</summary>
    public static SceneObject? FindNamed(SceneObject root, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var t in root.Transform.SelfAndDescendants()) if (t.Owner.Name == name) return t.Owner;
        return null;
    }

    /// <summary>The first card named exactly <paramref name="name"/> under any canvas (inactive included).</summary>
    public static TutorialHintUI? FindByName(string name, string? canvasName = null)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>(includeInactive: true))
        {
            if (!string.IsNullOrEmpty(canvasName) && canvas.Owner.Name != canvasName) continue;
            var card = Named<TutorialHintUI>(canvas.Owner, name);
            if (card is not null) return card;
        }
        return null;
    }

    /// <summary>The card's close button: named "Close", else a button whose lower-cased name contains "close" or equals "x".</summary>
    public static Button? FindCloseButton(TutorialHintUI? card)
    {
        if (!card.IsAlive) return null;
        var named = Named<Button>(card.Owner, "Close");
        if (named is not null) return named;
        foreach (var b in card.Owner.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var n = b.Owner.Name.ToLowerInvariant();
            if (n.Contains("close", StringComparison.Ordinal) || n == "x") return b;
        }
        return null;
    }

    /// <summary>Adds a click listener once (an earlier copy is removed first).</summary>
    public static void AddOnce(Button? b, Action listener)
    {
        if (!b.IsAlive) return;
        b.OnClick.RemoveListener(listener);
        b.OnClick.AddListener(listener);
    }
}
