namespace Penvale.Engine;

/// <summary>
/// Draws one frame: cameras with a target texture first (into their targets), then the main camera's
/// background and world, then the screen overlays (UI canvases) from low to high sorting order.
/// </summary>
public static class FrameRenderer
{
    /// <summary>Background when no main camera exists.</summary>
    public static Color NoCameraColor { get; set; } = Color.Black;

    public static void DrawFrame(Engine engine, IRenderer renderer)
    {
        if (Camera.AnyEnabledWithTarget())
            foreach (var cam in Camera.AllEnabled())
                if (cam.TargetTexture is not null) RenderToTarget(engine, cam, renderer);

        var main = Camera.Main;
        if (main is null) renderer.Clear(NoCameraColor);
        else DrawCamera(engine, main, renderer);

        var overlays = ListPool<IScreenOverlay>.Rent();
        try
        {
            engine.Overlays.InDrawOrder(overlays);
            foreach (var overlay in overlays)
            {
                try { overlay.DrawScreen(renderer); }
                catch (Exception ex) { Log.ErrorOnce(overlay, $"Exception drawing overlay {overlay.GetType().Name}: {ex.Message}", ex); }
                renderer.SetBlend(BlendStyle.Alpha);
            }
        }
        finally { ListPool<IScreenOverlay>.Return(overlays); }
    }

    /// <summary>The camera's clear and world pass on the renderer's current surface.</summary>
    public static void DrawCamera(Engine engine, Camera camera, IRenderer renderer)
    {
        if (camera.ClearBackground) renderer.Clear(camera.BackgroundColor);
        renderer.BeginWorld(camera.Center, camera.OrthographicSize);
        try { WorldRenderer.For(engine).Draw(renderer, camera); }
        finally { renderer.EndWorld(); }
    }

    /// <summary>Renders a camera into its target texture (blank with the background colour when the renderer cannot).</summary>
    public static void RenderToTarget(Engine engine, Camera camera, IRenderer? renderer = null)
    {
        var target = camera.TargetTexture;
        if (target is null) return;
        renderer ??= engine.Renderer;
        if (renderer is not IRenderTargetRenderer rt)
        {
            target.Fill(camera.BackgroundColor);
            target.Texture.MarkChanged();
            return;
        }
        rt.BeginTarget(target);
        try { DrawCamera(engine, camera, renderer); }
        finally { rt.EndTarget(); }
    }
}
