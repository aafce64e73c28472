using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>
/// What the in-level tools share around their card: its settings, filling it with the tool's icon and text and
/// hiding it again; and, while the tool runs, hiding every other button (the card and the confirm bar stay) and
/// bringing back exactly the buttons it hid.
/// </summary>
public abstract class CardTool : Component
{
    public ToolHintData? hintData;
    public TutorialHintUI? hintUI;
    public string overrideHintText = "";
    public UiImage? hintIcon;
    public UiText? hintText;
    public string iconNodeName = "Icon";
    public string textNodeName = "HintText";
    public Font? tmpFontOverride;
    public float fontSizeOverride;
    public Color textColorOverride = new(0, 0, 0, 0);

    private readonly List<(SceneObject obj, bool wasActive)> _tempHiddenButtons = new();

    /// <summary>The tool's own icon, shown when its hint data brings none.</summary>
    protected abstract Sprite? OwnIcon { get; }

    protected void FillAndShowCard(TutorialHintUI? card) =>
        ToolCard.FillAndShow(card, hintData, OwnIcon, overrideHintText, ref hintIcon, ref hintText, iconNodeName, textNodeName,
            tmpFontOverride, fontSizeOverride, textColorOverride);

    protected void HideCard()
    {
        if (hintUI.IsAlive) hintUI.Hide();
    }

    /// <summary>Hides the other buttons, sparing the card and, when given, one more object with what is under it.</summary>
    protected void HideOtherButtons(SceneObject? alsoSpared = null) => ToolScreen.HideOtherButtons(_tempHiddenButtons, hintUI?.Owner, alsoSpared);

    protected void RestoreHiddenButtons() => ToolScreen.RestoreButtons(_tempHiddenButtons);
}
