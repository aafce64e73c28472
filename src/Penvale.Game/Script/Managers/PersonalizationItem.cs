using Penvale.Engine;

namespace Personalization;

/// <summary>An equipped skin: its icon, the car's back icon and a line material.</summary>
public sealed class PersonalizationItem
{
    public string id = "";
    public string name = "";
    public bool isUnlocked;
    public Sprite? icon;
    public Sprite? carIconB;
    public Material? lineMaterial;
}
