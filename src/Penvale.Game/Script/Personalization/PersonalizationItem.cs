using Penvale.Engine;

namespace Personalization;

/// <summary>
/// A skin at run time. One record per skin, shared by reference by the service, the screens, the lottery and the
/// sign-in, so a change of <see cref="isUnlocked"/> shows everywhere at once. Its pictures come from the asset.
/// </summary>
public sealed class PersonalizationItem
{
    public string id = "";
    public string name = "";
    public PersonalizationCategory category;
    public bool isUnlocked;
    public bool isUnlockedByDefault;
    public bool excludeFromLottery;
    public ItemGrade grade = ItemGrade.B;
    public SkinUnlockType unlockType;
    public int goldPrice;
    private readonly PersonalizationItemSO? asset;
    private Sprite? ownIcon, ownBack, ownPreview;
    private Material? ownMaterial;

    public PersonalizationItem() { }

    public PersonalizationItem(PersonalizationItemSO so)
    {
        asset = so;
        id = so.id;
        name = so.Name;
        category = so.category;
        isUnlockedByDefault = so.isUnlockedByDefault;
        excludeFromLottery = so.excludeFromLottery;
        grade = so.grade;
        unlockType = so.unlockType;
        goldPrice = so.goldPrice;
    }

    public Sprite? icon { get => ownIcon ?? asset?.icon; set => ownIcon = value; }
    public Sprite? carIconB { get => ownBack ?? asset?.carIconB; set => ownBack = value; }
    public Sprite? previewImage { get => ownPreview ?? asset?.previewImage; set => ownPreview = value; }
    public Material? lineMaterial { get => ownMaterial ?? asset?.lineMaterial; set => ownMaterial = value; }
    /// <summary>Width of new strokes for a line skin; 0 keeps the pen's own.</summary>
    public float lineWidth => asset?.lineWidth ?? 0f;

    /// <summary>The display name in the current language.</summary>
    public string DisplayName => PersonalizationTexts.Get(name);

    public string GetGradeName() => grade switch { ItemGrade.S => "S", ItemGrade.A => "A", _ => "B" };

    public Color GetGradeColor() => grade switch
    {
        ItemGrade.S => new Color(1f, 0.92156863f, 0.015686275f, 1f),
        ItemGrade.A => new Color(1f, 0f, 1f, 1f),
        _ => new Color(0f, 0f, 1f, 1f),
    };
}
