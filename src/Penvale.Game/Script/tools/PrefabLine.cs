using System.Numerics;
using Levels;
using Penvale.Engine;
using Ui;

namespace PlayWorld;

/// <summary>
/// A designer-placed solid line of a level: points from the children's local positions or from
/// <see cref="localPoints"/>, drawn and solid on the drawn-line layer, cuttable like a drawn stroke.
/// Built when created, and again by <see cref="Build"/> whenever its settings change.
/// </summary>
public sealed class PrefabLine : Component
{
    public Material? lineMat;
    public float startWidth = 0.2f, endWidth = 0.2f;
    public PhysicsMaterial? groundMat;
    public bool useChildrenAsPoints = true;
    public List<Vector2> localPoints = new();
    private LineRenderer? _lr;
    private EdgeCollider? _edge;

    protected override void OnCreate() => Build();

    public void Build()
    {
        var pts = useChildrenAsPoints
            ? Transform.Children.Select(c => c.LocalPosition).ToList()
            : localPoints.ToList();
        if (pts.Count < 2) return;
        _lr ??= GetComponent<LineRenderer>() ?? Owner.AddComponent<LineRenderer>();
        _edge ??= GetComponent<EdgeCollider>() ?? Owner.AddComponent<EdgeCollider>();
        if (Layers.Find(GameLayers.Penvale) >= 0) Owner.LayerName = GameLayers.Penvale;
        _lr.UseWorldSpace = false;
        _lr.Material = lineMat;
        _lr.StartWidth = startWidth;
        _lr.EndWidth = endWidth;
        _lr.SortingOrder = SortingOrders.DrawnLine;
        _lr.SetPositions(pts);
        _edge.SetPoints(pts);
        _edge.Enabled = true;
        _edge.Material = groundMat;
        if (GetComponent<ErasableLine>() is null) Owner.AddComponent<ErasableLine>();
    }
}
