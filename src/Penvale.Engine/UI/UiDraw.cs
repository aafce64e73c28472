namespace Penvale.Engine.UI;

/// <summary>What <see cref="UiDraw.Walk"/> calls on each object of a layer; a struct, so that a walk allocates nothing.</summary>
internal interface IUiWalker
{
    /// <summary>The object with its frame and the alpha of the groups above and on it.</summary>
    void Visit(SceneObject obj, in BoxFrame frame, float alpha);
    /// <summary>Before the object's children; the returned state is handed to <see cref="Leave"/>.</summary>
    bool Enter(SceneObject obj, in BoxFrame frame);
    /// <summary>After the object's children.</summary>
    void Leave(SceneObject obj, bool entered);
}

/// <summary>Walks and draws the objects of one canvas layer in draw order (parents before children, siblings in order).</summary>
internal static class UiDraw
{
    /// <summary>
    /// Visits every active object of the layer with its frame and the alpha of the groups above and on
    /// it. Subtrees of nested canvases that sort on their own, or whose canvas is disabled, are skipped.
    /// </summary>
    internal static void Walk<TWalker>(Canvas layer, ref TWalker walker) where TWalker : struct, IUiWalker
    {
        if (!layer.IsActiveAndEnabled) return;
        var obj = layer.Owner;
        float alpha = obj.Parent is null ? 1f : CanvasGroup.EffectiveAlpha(obj.Parent);
        Visit(obj, layer.Box.GetFrame(), alpha, ref walker);
    }

    private static void Visit<TWalker>(SceneObject obj, in BoxFrame frame, float parentAlpha, ref TWalker walker) where TWalker : struct, IUiWalker
    {
        float alpha = GroupsOn(obj, parentAlpha);
        walker.Visit(obj, frame, alpha);
        bool entered = walker.Enter(obj, frame);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!child.ActiveInHierarchy) continue;
            // One pass over the child's components finds its canvas and its box.
            Canvas? canvas = null;
            RectBox? box = null;
            var cc = child.Components;
            for (int k = 0; k < cc.Count; k++)
            {
                if (cc[k].destroyed) continue;
                if (canvas is null && cc[k] is Canvas cv) canvas = cv;
                else if (box is null && cc[k] is RectBox rb) box = rb;
            }
            if (canvas is not null && (!canvas.Enabled || canvas.OverrideSorting)) continue;
            var childFrame = box is not null ? box.ComputeFrame(frame, canvas) : frame;
            Visit(child, childFrame, alpha, ref walker);
        }
        walker.Leave(obj, entered);
    }

    private static int everything;

    /// <summary>
    /// Notes that what this object draws, or where, changed: the canvas layer drawing it (the nearest canvas up
    /// the parents that is drawn on its own) walks its objects again next frame. Layers nested under it follow.
    /// </summary>
    /// Returns whether a layer took note (false when the object is in no layer).
    internal static bool Repaint(SceneObject? obj)
    {
        for (var p = obj; p is not null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Canvas c || c.destroyed || !c.IsSeparatelySorted) continue;
                // A few changed objects are walked again on their own; more, and the layer is walked whole.
                var dirty = c.DrawList?.Dirty;
                if (dirty is not null && dirty.Count < MaxPatches && p != obj)
                {
                    if (!dirty.Contains(obj!)) dirty.Add(obj!);
                    c.PatchVersion++;
                    if (c.HitMoved.Count >= MaxPatches) c.HitMovedOverflow = true;
                    else if (!c.HitMoved.Contains(obj!)) c.HitMoved.Add(obj!);
                }
                else c.PaintVersion++;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A number that changes whenever the layer, or a layer it sits in, has to be walked again (what its
    /// objects draw, or where, changed); the same numbers mean the same walk.
    /// </summary>
    internal static int LayerStamp(Canvas layer)
    {
        int stamp = everything;
        foreach (var c in layer.StampCanvases()) if (!c.destroyed) stamp += c.PaintVersion + c.PatchVersion;
        return stamp;
    }

    private const int MaxPatches = 16;
    private static UiDrawList? scratch;

    // Walks each changed object's subtree again into its place in the kept list; false when one of them cannot
    // be patched (not in the list, or it now makes a different number of calls), and the layer is walked whole.
    private static bool TryPatch(Canvas layer, UiDrawList list, IRenderer renderer)
    {
        var part = scratch ??= new UiDrawList();
        foreach (var obj in list.Dirty)
        {
            if (!obj.ActiveInHierarchy || !list.TryRange(obj, out int start, out int end)) return false;
            part.Begin(renderer);
            var drawer = new Drawer(part);
            Visit(obj, FrameOf(layer, obj), AlphaAbove(layer, obj), ref drawer);
            if (part.Count != end - start) return false;
            list.Patch(start, part);
        }
        list.Dirty.Clear();
        return true;
    }

    private static BoxFrame FrameOf(Canvas layer, SceneObject obj)
    {
        var frame = AboveFrame(layer, obj);
        var box = obj.GetComponent<RectBox>();
        return box is not null ? box.ComputeFrame(frame, obj.GetComponent<Canvas>()) : frame;
    }

    /// <summary>
    /// Visits one object of the layer and its subtree as <see cref="Walk"/> would, with alpha 1 (for walkers that do
    /// not look at it); false, visiting nothing, when the walk would not reach it (switched off, or under a canvas
    /// that is off or sorts on its own).
    /// </summary>
    internal static bool WalkFrom<TWalker>(Canvas layer, SceneObject obj, ref TWalker walker) where TWalker : struct, IUiWalker
    {
        if (!layer.IsActiveAndEnabled || !obj.ActiveInHierarchy) return false;
        var p = obj;
        for (; p is not null && p != layer.Owner; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } c && (!c.Enabled || c.OverrideSorting)) return false;
        if (p is null) return false;
        Visit(obj, FrameOf(layer, obj), 1f, ref walker);
        return true;
    }

    // The frame the walk hands an object: that of the nearest box above it within the layer (the layer's own at the top).
    private static BoxFrame AboveFrame(Canvas layer, SceneObject obj)
    {
        for (var p = obj.Parent; p is not null && p != layer.Owner; p = p.Parent)
            if (p.GetComponent<RectBox>() is { } b) return b.GetFrame();
        return layer.Box.GetFrame();
    }

    // The alpha the walk hands an object, multiplied down from the layer's top in the walk's own order.
    private static float AlphaAbove(Canvas layer, SceneObject obj)
    {
        var chain = ListPool<SceneObject>.Rent();
        try
        {
            for (var p = obj.Parent; p is not null; p = p.Parent)
            {
                chain.Add(p);
                if (p == layer.Owner) break;
            }
            var top = layer.Owner;
            float alpha = top.Parent is null ? 1f : CanvasGroup.EffectiveAlpha(top.Parent);
            for (int k = chain.Count - 1; k >= 0; k--) alpha = GroupsOn(chain[k], alpha);
            return alpha;
        }
        finally { ListPool<SceneObject>.Return(chain); }
    }

    private static float GroupsOn(SceneObject obj, float alpha)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.IsAlive && g.Enabled)
                alpha = g.IgnoreParentGroups ? Mathx.Clamp01(g.Alpha) : alpha * Mathx.Clamp01(g.Alpha);
        return alpha;
    }

    /// <summary>Every layer draws afresh next frame.</summary>
    internal static void RepaintAll() => everything++;

    internal static void DrawCanvas(Canvas layer, IRenderer renderer)
    {
        if (!layer.IsActiveAndEnabled || !layer.IsSeparatelySorted) return;
        // Clips above a nested layer still apply to it; its look also follows the layers it sits in.
        int paint = layer.PaintVersion + everything;
        layer.Outer(out var outer, out var clipBoxes);
        foreach (var c in outer) if (!c.destroyed) paint += c.PaintVersion + c.PatchVersion;
        foreach (var b in clipBoxes) renderer.PushClip(b.ScreenRect);
        int outerClips = clipBoxes.Length;
        var list = layer.DrawList ??= new UiDrawList();
        var engine = Engine.Current;
        if (list.LayoutVersion != UiLayout.Version || list.Passes != UiLayout.Passes || list.Paint != paint
            || list.Objects != engine.AllObjects.Count || list.ScreenW != engine.Screen.Width || list.ScreenH != engine.Screen.Height
            || !ReferenceEquals(list.Renderer, engine.Renderer) || (list.Dirty.Count > 0 && !TryPatch(layer, list, renderer)))
        {
            list.Begin(renderer);
            var drawer = new Drawer(list);
            Walk(layer, ref drawer);
            list.LayoutVersion = UiLayout.Version; list.Passes = UiLayout.Passes; list.Paint = paint;
            list.Objects = engine.AllObjects.Count; list.ScreenW = engine.Screen.Width; list.ScreenH = engine.Screen.Height;
            list.Renderer = engine.Renderer;
        }
        list.Draw(renderer);
        for (int i = 0; i < outerClips; i++) renderer.PopClip();
    }

    // Records into a kept list, noting where each object's calls lie.
    private struct Drawer(UiDrawList renderer) : IUiWalker
    {
        public void Visit(SceneObject obj, in BoxFrame frame, float alpha)
        {
            renderer.Open();
            if (alpha <= 0) return;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UiGraphic g || !g.IsActiveAndEnabled) continue;
                try { g.Draw(renderer, frame, alpha); }
                catch (Exception ex) { Log.ErrorOnce(g, $"Drawing {g.GetType().Name} on {obj.Name} failed: {ex.Message}", ex); }
            }
        }

        public bool Enter(SceneObject obj, in BoxFrame frame)
        {
            var comps = obj.Components;
            RectClip? clip = null;
            for (int i = 0; i < comps.Count && clip is null; i++) if (!comps[i].destroyed) clip = comps[i] as RectClip;
            if (clip is not { Enabled: true }) return false;
            renderer.PushClip(frame.ScreenRect);
            return true;
        }

        public void Leave(SceneObject obj, bool entered)
        {
            if (entered) renderer.PopClip();
            renderer.Close(obj);
        }
    }
}
