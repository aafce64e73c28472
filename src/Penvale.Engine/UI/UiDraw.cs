namespace Penvale.Engine.UI;

/// <summary>Walks and draws the objects of one canvas layer in draw order (parents before children, siblings in order).</summary>
internal static class UiDraw
{
    /// <summary>
    /// Visits every active object of the layer with its frame and the alpha of the groups above and on
    /// it. Subtrees of nested canvases that sort on their own, or whose canvas is disabled, are skipped.
    /// </summary>
    internal static void Walk(Canvas layer, Action<SceneObject, BoxFrame, float> visit, Action<SceneObject, BoxFrame>? enter = null, Action<SceneObject>? leave = null)
    {
        if (!layer.IsActiveAndEnabled) return;
        var obj = layer.Owner;
        float alpha = obj.Parent is null ? 1f : CanvasGroup.EffectiveAlpha(obj.Parent);
        Visit(obj, layer.Box.GetFrame(), alpha, visit, enter, leave, isLayerRoot: true);
    }

    private static void Visit(SceneObject obj, BoxFrame frame, float parentAlpha, Action<SceneObject, BoxFrame, float> visit,
        Action<SceneObject, BoxFrame>? enter, Action<SceneObject>? leave, bool isLayerRoot)
    {
        float alpha = parentAlpha;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.IsAlive && g.Enabled)
                alpha = g.IgnoreParentGroups ? Mathx.Clamp01(g.Alpha) : alpha * Mathx.Clamp01(g.Alpha);
        visit(obj, frame, alpha);
        enter?.Invoke(obj, frame);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!child.ActiveInHierarchy) continue;
            var canvas = child.GetComponent<Canvas>();
            if (canvas is not null && (!canvas.Enabled || canvas.OverrideSorting)) continue;
            var box = child.GetComponent<RectBox>();
            var childFrame = box is not null ? box.ComputeFrame(frame) : frame;
            Visit(child, childFrame, alpha, visit, enter, leave, false);
        }
        leave?.Invoke(obj);
    }

    internal static void DrawCanvas(Canvas layer, IRenderer renderer)
    {
        if (!layer.IsActiveAndEnabled || !layer.IsSeparatelySorted) return;
        // Clips above a nested layer still apply to it.
        int outerClips = 0;
        for (var p = layer.Owner.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<RectClip>() is { Enabled: true } && p.GetComponent<RectBox>() is { } b)
            {
                renderer.PushClip(b.ScreenRect);
                outerClips++;
            }
        }
        var clipped = new HashSet<SceneObject>();
        Walk(layer,
            (obj, frame, alpha) =>
            {
                if (alpha <= 0) return;
                var comps = obj.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not UiGraphic g || !g.IsActiveAndEnabled) continue;
                    try { g.Draw(renderer, frame, alpha); }
                    catch (Exception ex) { Log.Error($"Drawing {g.GetType().Name} on {obj.Name} failed: {ex.Message}"); }
                }
            },
            (obj, frame) =>
            {
                if (obj.GetComponent<RectClip>() is { Enabled: true })
                {
                    renderer.PushClip(frame.ScreenRect);
                    clipped.Add(obj);
                }
            },
            obj =>
            {
                if (clipped.Remove(obj)) renderer.PopClip();
            });
        for (int i = 0; i < outerClips; i++) renderer.PopClip();
    }
}
