/*
 * Turns each pointer press into one line object: the press creates it, holding adds points to its
 * renderer and collider, and release keeps or destroys it. The handled flag closes a stroke, so
 * later frames neither extend nor finish it until the next press clears the flag.
 */
using System.Numerics;
using Levels;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>A bare drawing component: no ink, sound, gates or smoothing; strokes on layer "Ground" at the scene root.</summary>
public sealed class SimplePenvale : Component
{
    public PhysicsMaterial? groundMat;
    public Material? lineMat;
    public Color lineCol = Color.Black;
    public float lineStartWidth = 0.2f, lineEndWidth = 0.2f;
    public List<SceneObject> lines = new();
    /// <summary>
    /// World positions of the current stroke; renderer and collider receive them converted to the
    /// line's local space.
    /// </summary>
    public List<Vector2> points = new();
    public SceneObject? currentLine;
    public LineRenderer? lr;
    public bool handled;

    protected override void OnStart()
    {
        lineCol = new Color(0, 0, 0, 1);
        lineStartWidth = lineEndWidth = 0.2f;
        lines = new();
        points = new();
    }

    protected override void OnUpdate()
    {
        DrawStep();
        if (Input.PointerUp && !handled) FinishDraw();
    }

    private void DrawStep()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        if (Input.PointerDown)
        {
            handled = false;
            points.Clear();
            var o = new SceneObject("Line") { LayerName = GameLayers.Ground };
            currentLine = o;
            if (lineMat is not null) lineMat.Color = lineCol;
            lr = o.AddComponent<LineRenderer>(r =>
            {
                r.Material = lineMat;
                r.StartColor = r.EndColor = lineCol;
                r.StartWidth = r.EndWidth = 0.2f;
                r.UseWorldSpace = false;
            });
            // Disabled until FinishDraw, so an unfinished stroke is not solid.
            o.AddComponent<EdgeCollider>(e => { e.SetPoints(Array.Empty<Vector2>()); e.Material = groundMat; e.Enabled = false; });
        }
        if (!Input.PointerHeld || !lr.IsAlive || currentLine is null || handled) return;
        var p = cam.ScreenToWorld(Input.PointerPosition);
        // Drops points too close to the last one: a move of 0.05 adds nothing, 0.15 adds a point.
        // The first point has nothing to compare with and passes.
        if (points.Count > 0 && Vector2.Distance(points[^1], p) <= 0.1f) return;
        points.Add(p);
        lr.AddPoint(currentLine.Transform.InverseTransformPoint(p));
        currentLine.GetComponent<EdgeCollider>()?.SetPoints(points.Select(currentLine.Transform.InverseTransformPoint).ToArray());
    }

    public void FinishDraw()
    {
        if (!currentLine.IsAlive) return;
        if (!handled)
        {
            // A press without movement leaves a single point, too few for an edge, so its object
            // is destroyed and never enters the list.
            if (points.Count >= 2) { currentLine.GetComponent<EdgeCollider>()!.Enabled = true; lines.Add(currentLine); }
            else SceneObject.Destroy(currentLine);
        }
        handled = true;
    }
}
