namespace Penvale.Engine;

/// <summary>A colour, an optional texture and a blend style (standing for a shader).</summary>
public sealed class Material
{
    public string Name { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>
    /// Shader name as authored ("Sprites/Default", "Additive"...), kept as a label: drawing goes by <see cref="Blend"/>,
    /// which is set on its own and does not follow this name.
    /// </summary>
    public string ShaderName { get; set; } = "Sprites/Default";
    public BlendStyle Blend { get; set; } = BlendStyle.Alpha;
    public Material Clone() => (Material)MemberwiseClone();
}
