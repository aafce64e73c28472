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

    protected override void OnUpdate()
    {
        // A background equipped while this was inactive, or in another scene, shows at the next frame.
        if (backgroundImage is { } image && ownKnown && (Wanted ?? ownSprite) != image.Sprite) UpdateBackground();
    }
}
