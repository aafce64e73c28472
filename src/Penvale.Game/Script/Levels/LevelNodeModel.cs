using System.Numerics;
using Penvale.Engine;

namespace Levels;

/// <summary>One checked object node of a level file.</summary>
public sealed class LevelNodeModel
{
    public string? Name, Template, Tag, Layer;
    public Vector2? Position, Scale, Box;
    public float? Rotation, Circle, Friction, Mass;
    public bool? Active;
    public bool Trigger;
    public BodyKind? Body;
    public Color? Color;
    public List<Vector2>? Edge, Points;
    // Shared empty lists until the file gives some: most nodes of a level have neither.
    public IReadOnlyList<LevelPropModel> Props = Array.Empty<LevelPropModel>();
    public IReadOnlyList<LevelNodeModel> Children = Array.Empty<LevelNodeModel>();
}
