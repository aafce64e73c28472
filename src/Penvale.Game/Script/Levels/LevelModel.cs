using System.Numerics;

namespace Levels;

/// <summary>A checked level file: its name, ink, gravity, bomb stock and object tree, ready to build.</summary>
public sealed class LevelModel
{
    public string File = "";
    public string Name = "";
    public float? BaseMaxInk;
    public Vector2? Gravity;
    /// <summary>A bomb level's stock of bombs ("bombs"), or null for the default.</summary>
    public int? Bombs;
    public List<LevelNodeModel> Objects = new();
}
