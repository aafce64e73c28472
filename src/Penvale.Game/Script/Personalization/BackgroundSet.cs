using Penvale.Engine;
using Penvale.Engine.UI;

namespace Personalization;

/// <summary>
/// Shows the equipped background on the image of its own object. The game's own grid paper is a background
/// without a picture: then the image shows the picture it was built with again, so going back to the default
/// needs no new scene.
/// </summary>
public sealed class BackgroundSet : Component
{
    public UiImage? backgroundImage;
    private Sprite? ownSprite;
    private bool ownKnown;

    protected override void OnStart()
    {
        backgroundImage ??= GetComponent<UiImage>();
        UpdateBackground();
    }

    /// <summary>The sprite the image shows now, as the equipped background has it.</summary>
    public Sprite? Wanted => PersonalizationManager.Instance?.currentBackground?.icon;

    public void UpdateBackground()
    {
        backgroundImage ??= GetComponent<UiImage>();
        var image = backgroundImage;
        if (image is null) return;
        if (!ownKnown) { ownSprite = image.Sprite; ownKnown = true; }
        var pm = PersonalizationManager.Instance;
        if (pm is null) return;
        var sprite = pm.currentBackground?.icon;
        image.Sprite = sprite ?? ownSprite;
        image.Enabled = true;
    }

    // Nothing is asked per frame: equipping a background, and reading the equipped one from the save, update every
    // background set there is (inactive ones too); one switched on again shows what is equipped by then.
    protected override void OnEnable()
    {
        if (ownKnown) UpdateBackground();
    }
}
