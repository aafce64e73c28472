using System.Numerics;

namespace Penvale.Engine;

/// <summary>
/// An orthographic camera. Its transform's position is the centre of the view; <see cref="OrthographicSize"/>
/// is half the view height in world units. It draws to the screen, or into <see cref="TargetTexture"/> when set.
/// Screen coordinates are pixels with y down from the top-left; viewport coordinates are 0..1 with y up.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";
    private static readonly List<Camera> enabledCameras = new();

    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Clears to the background colour before drawing (off draws over what is there).</summary>
    public bool ClearBackground { get; set; } = true;
    /// <summary>Marks the main camera (the "MainCamera" tag does the same).</summary>
    public bool IsMain { get; set; }
    /// <summary>Cameras with a lower depth draw first.</summary>
    public float Depth { get; set; }
    /// <summary>Physics layers whose drawables this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;
    /// <summary>When set, the camera renders into this texture instead of the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>The enabled main camera (flag or tag), or null.</summary>
    public static Camera? Main
    {
        get
        {
            enabledCameras.RemoveAll(c => !c.IsAlive);
            Camera? tagged = null;
            foreach (var c in enabledCameras)
            {
                if (!c.IsActiveAndEnabled || c.TargetTexture is not null) continue;
                if (c.IsMain) return c;
                if (tagged is null && c.Owner.Tag == MainTag) tagged = c;
            }
            return tagged;
        }
    }

    /// <summary>Enabled cameras, lowest depth first.</summary>
    public static List<Camera> AllEnabled()
    {
        enabledCameras.RemoveAll(c => !c.IsAlive);
        return enabledCameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ThenBy(c => c.Seq).ToList();
    }

    /// <summary>Whether an enabled camera draws into a target texture (checked before sorting them).</summary>
    internal static bool AnyEnabledWithTarget()
    {
        foreach (var c in enabledCameras)
            if (c.IsAlive && c.TargetTexture is not null && c.IsActiveAndEnabled) return true;
        return false;
    }

    protected internal override void OnEnable() { if (!enabledCameras.Contains(this)) enabledCameras.Add(this); }
    protected internal override void OnDisable() => enabledCameras.Remove(this);
    protected internal override void OnDestroy() => enabledCameras.Remove(this);

    /// <summary>Pixel size of what the camera draws into: its target texture or the screen.</summary>
    public (int width, int height) PixelSize
    {
        get
        {
            if (TargetTexture is not null) return (TargetTexture.Width, TargetTexture.Height);
            var s = Engine.Current.Screen;
            return (Math.Max(1, s.Width), Math.Max(1, s.Height));
        }
    }

    public float Aspect { get { var (w, h) = PixelSize; return (float)w / h; } }
    public Vector2 Center => Transform.Position;

    /// <summary>The world rectangle the camera sees for a surface of the given pixel size.</summary>
    public Rect ViewRect(int width, int height)
    {
        float hh = OrthographicSize, hw = hh * width / Math.Max(1, height);
        var c = Center;
        return new Rect(c.X - hw, c.Y - hh, 2 * hw, 2 * hh);
    }

    public Rect ViewRect() { var (w, h) = PixelSize; return ViewRect(w, h); }

    /// <summary>World units per pixel.</summary>
    public float UnitsPerPixel { get { var (_, h) = PixelSize; return 2f * OrthographicSize / h; } }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var (w, h) = PixelSize;
        float k = 2f * OrthographicSize / h;
        var c = Center;
        return new Vector2(c.X + (screen.X - w / 2f) * k, c.Y - (screen.Y - h / 2f) * k);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var (w, h) = PixelSize;
        float k = h / (2f * OrthographicSize);
        var c = Center;
        return new Vector2(w / 2f + (world.X - c.X) * k, h / 2f - (world.Y - c.Y) * k);
    }

    /// <summary>0..1 across the view, (0,0) bottom-left.</summary>
    public Vector2 WorldToViewport(Vector2 world)
    {
        var v = ViewRect();
        return new Vector2((world.X - v.X) / v.Width, (world.Y - v.Y) / v.Height);
    }

    public Vector2 ViewportToWorld(Vector2 viewport)
    {
        var v = ViewRect();
        return new Vector2(v.X + viewport.X * v.Width, v.Y + viewport.Y * v.Height);
    }

    /// <summary>
    /// Renders this camera's view into its target texture now (level thumbnails). Needs a renderer that
    /// supports render targets; without one the texture is filled with the background colour.
    /// </summary>
    public void Render()
    {
        if (TargetTexture is null) { Log.Warning($"Camera {Owner.Name} has no target texture to render into."); return; }
        FrameRenderer.RenderToTarget(Engine.Current, this);
    }
}
