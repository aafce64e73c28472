using Penvale.Engine;

namespace Personalization;

/// <summary>
/// A skin as authored: one JSON file per skin under "PersonalizationItems/&lt;category folder&gt;". The pictures and
/// the line material come from <see cref="art"/> and are made the first time they are asked for.
/// </summary>
public sealed class PersonalizationItemSO
{
    public string id = "";
    public string Name = "";
    /// <summary>The English name, entered in the language table under the Chinese one.</summary>
    public string NameEn = "";
    public PersonalizationCategory category;
    public ItemGrade grade = ItemGrade.B;
    public bool isUnlockedByDefault;
    public bool excludeFromLottery;
    public SkinUnlockType unlockType;
    public int goldPrice;
    public SkinArtRecipe art = new();

    /// <summary>For a body, the body sprite; for a wheel, every wheel's sprite; for a background, the picture. None for a line.</summary>
    public Sprite? icon => SkinArt.Icon(this);
    /// <summary>For a body, the sprite of the body's second layer.</summary>
    public Sprite? carIconB => SkinArt.BackIcon(this);
    /// <summary>The picture on tiles and in the preview.</summary>
    public Sprite? previewImage => SkinArt.Preview(this);
    /// <summary>For a line, the material of new strokes.</summary>
    public Material? lineMaterial => SkinArt.LineMaterial(this);
    /// <summary>For a line, the width of new strokes (0: the pen's own).</summary>
    public float lineWidth => category == PersonalizationCategory.Line ? art.width : 0f;

    public PersonalizationItem ToRuntimeItem() => new(this) { isUnlocked = false };

    public PersonalizationItem CreateRuntimeItem(bool unlocked) => new(this) { isUnlocked = unlocked || isUnlockedByDefault };
}
