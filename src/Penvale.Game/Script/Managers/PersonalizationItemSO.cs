using Penvale.Engine;

namespace Personalization;

/// <summary>
/// Minimal stand-in of a skin item definition until the skin catalogue lands: the id that names the runtime
/// item, its display name and its picture.
/// </summary>
public sealed class PersonalizationItemSO
{
    public string id = "";
    public string Name = "";
    public Sprite? previewImage;
}
