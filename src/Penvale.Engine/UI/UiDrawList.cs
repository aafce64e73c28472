using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>
/// The renderer calls one canvas layer made, kept so that the layer draws again from this list while nothing
/// it shows has changed: a flat array of calls instead of a walk over hundreds of objects and their components
/// (the walk's cost is mostly cache misses, as the driver's work between draws evicts the object graph).
/// Recording passes measuring on to the real renderer and draws nothing; <see cref="Draw"/> makes the same
/// calls in the same order, through the renderer's own kept form of them when it has one.
/// </summary>
internal sealed class UiDrawList : IRenderer
{
    private enum Op : byte { Quad, Rect, RectLines, Text, Clip, Unclip, Blend, Line, Polyline, Circle, CircleLines, Triangle }

    private struct Cmd
    {
        public Op Op;
        public Vector2 A, B, C, D;
        public Rect R;
        public float F;
        public Color Color;
        public object? Ref;   // texture, text or points
        public Font? Font;
        public bool Flag;
    }

    private Cmd[] cmds = new Cmd[64];
    private int count;
    private IRenderer? target;
    // Where each object's calls (its own and its subtree's) lie, so that a change under one object walks only
    // that object again; and the objects changed since the list was made.
    private readonly Dictionary<SceneObject, (int start, int end)> ranges = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> open = new();
    internal readonly List<SceneObject> Dirty = new();

    // What the list was recorded against; any difference draws the layer afresh.
    internal int LayoutVersion = -1, Passes = -1, Paint = -1, Objects = -1, ScreenW = -1, ScreenH = -1;
    internal object? Renderer;

    public int Count => count;

    // The renderer's own form of these calls (when it keeps calls), the renderer it is for, and what it lacks:
    // all of them after a new recording, else the runs patched since it was last brought up to date.
    private IKeptCalls? kept;
    private object? keptFor;
    private bool keptWhole = true;
    private readonly List<(int start, int end)> keptStale = new();

    /// <summary>Starts a new recording; measuring goes to <paramref name="measure"/>.</summary>
    public void Begin(IRenderer measure)
    {
        keptWhole = true;
        keptStale.Clear();
        Array.Clear(cmds, 0, count);
        count = 0;
        target = measure;
        ranges.Clear();
        open.Clear();
        Dirty.Clear();
    }

    /// <summary>An object's calls start here (its subtree's follow until <see cref="Close"/>).</summary>
    internal void Open() => open.Add(count);

    internal void Close(SceneObject obj)
    {
        int start = open[^1];
        open.RemoveAt(open.Count - 1);
        ranges[obj] = (start, count);
    }

    internal bool TryRange(SceneObject obj, out int start, out int end)
    {
        bool ok = ranges.TryGetValue(obj, out var r);
        (start, end) = r;
        return ok;
    }

    /// <summary>Puts a fresh recording of one object's subtree in place of its old calls (the same number of them).</summary>
    internal void Patch(int start, UiDrawList part)
    {
        Array.Copy(part.cmds, 0, cmds, start, part.count);
        foreach (var (obj, r) in part.ranges) ranges[obj] = (r.start + start, r.end + start);
        if (!keptWhole) keptStale.Add((start, start + part.count));
    }

    /// <summary>
    /// Draws the list: from the renderer's kept form of it when the renderer keeps calls (bringing that up to
    /// date first: all of it after a new recording, only the patched runs after a patch), else call by call.
    /// </summary>
    public void Draw(IRenderer r)
    {
        if (r is IKeepingRenderer keeper)
        {
            if (!ReferenceEquals(keptFor, r))
            {
                kept = keeper.NewKeptCalls();
                keptFor = kept is null ? null : r;
                keptWhole = true;
            }
            if (kept is not null)
            {
                if (keptWhole)
                {
                    kept.Seek(0, count);
                    Replay(kept, 0, count);
                    keptWhole = false;
                }
                else
                    foreach (var (start, end) in keptStale)
                    {
                        kept.Seek(start, count);
                        Replay(kept, start, end);
                    }
                keptStale.Clear();
                if (kept.Draw()) return;
                // Filled at a moment it could not use (inside a world pass): filled afresh next time.
                keptWhole = true;
            }
        }
        Replay(r, 0, count);
    }

    private void Replay(IRenderer r, int from, int to)
    {
        var a = cmds;
        for (int i = from; i < to; i++)
        {
            ref var c = ref a[i];
            switch (c.Op)
            {
                case Op.Quad: r.DrawTextureQuad((Texture)c.Ref!, c.R, c.A, c.B, c.C, c.D, c.Color); break;
                case Op.Rect: r.DrawRect(c.R, c.Color); break;
                case Op.RectLines: r.DrawRectLines(c.R, c.F, c.Color); break;
                case Op.Text: r.DrawText(c.Font, (string)c.Ref!, c.A, c.F, c.Color); break;
                case Op.Clip: r.PushClip(c.R); break;
                case Op.Unclip: r.PopClip(); break;
                case Op.Blend: r.SetBlend((BlendStyle)(int)c.F); break;
                case Op.Line: r.DrawLine(c.A, c.B, c.F, c.Color); break;
                case Op.Polyline: r.DrawPolyline((Vector2[])c.Ref!, c.F, c.Color, c.Flag); break;
                case Op.Circle: r.DrawCircle(c.A, c.F, c.Color); break;
                case Op.CircleLines: r.DrawCircleLines(c.A, c.B.X, c.F, c.Color); break;
                case Op.Triangle: r.DrawTriangle(c.A, c.B, c.C, c.Color); break;
            }
        }
    }

    private ref Cmd Add(Op op)
    {
        if (count == cmds.Length) Array.Resize(ref cmds, cmds.Length * 2);
        ref var c = ref cmds[count++];
        c.Op = op;
        return ref c;
    }

    public int Width => target?.Width ?? 0;
    public int Height => target?.Height ?? 0;

    // A canvas layer never clears nor draws the world.
    public void Clear(Color color) => target?.Clear(color);
    public void BeginWorld(Vector2 center, float halfHeight) => target?.BeginWorld(center, halfHeight);
    public void EndWorld() => target?.EndWorld();

    public void DrawLine(Vector2 a, Vector2 b, float width, Color color)
    {
        ref var c = ref Add(Op.Line);
        c.A = a; c.B = b; c.F = width; c.Color = color;
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool round)
    {
        ref var c = ref Add(Op.Polyline);
        c.Ref = points.ToArray(); c.F = width; c.Color = color; c.Flag = round;
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        ref var c = ref Add(Op.Circle);
        c.A = center; c.F = radius; c.Color = color;
    }

    public void DrawCircleLines(Vector2 center, float radius, float thickness, Color color)
    {
        ref var c = ref Add(Op.CircleLines);
        c.A = center; c.B = new Vector2(radius, 0); c.F = thickness; c.Color = color;
    }

    public void DrawRect(Rect rect, Color color)
    {
        ref var c = ref Add(Op.Rect);
        c.R = rect; c.Color = color;
    }

    public void DrawRectLines(Rect rect, float thickness, Color color)
    {
        ref var c = ref Add(Op.RectLines);
        c.R = rect; c.F = thickness; c.Color = color;
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c3, Color color)
    {
        ref var c = ref Add(Op.Triangle);
        c.A = a; c.B = b; c.C = c3; c.Color = color;
    }

    public void DrawTextureQuad(Texture texture, Rect source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint)
    {
        ref var c = ref Add(Op.Quad);
        c.Ref = texture; c.R = source; c.A = bl; c.B = br; c.C = tr; c.D = tl; c.Color = tint;
    }

    public void PushClip(Rect screenRect)
    {
        ref var c = ref Add(Op.Clip);
        c.R = screenRect;
    }

    public void PopClip() => Add(Op.Unclip);

    public void SetBlend(BlendStyle blend)
    {
        ref var c = ref Add(Op.Blend);
        c.F = (int)blend;
    }

    public void DrawText(Font? font, string text, Vector2 position, float size, Color color)
    {
        ref var c = ref Add(Op.Text);
        c.Font = font; c.Ref = text; c.A = position; c.F = size; c.Color = color;
    }

    public Vector2 MeasureText(Font? font, string text, float size) =>
        target?.MeasureText(font, text, size) ?? new Vector2(text.Length * size * 0.55f, size);
}
