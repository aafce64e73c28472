using System.Numerics;

/// <summary>A checked level file: its name, ink, gravity and object tree, ready to build.</summary>
public sealed class LevelModel
{
    public string File = "";
    public string Name = "";
    public float? BaseMaxInk;
    public Vector2? Gravity;
    public List<LevelNodeModel> Objects = new();
}
