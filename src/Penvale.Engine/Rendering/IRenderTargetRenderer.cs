namespace Penvale.Engine;

/// <summary>What a backend with render textures offers beyond <see cref="IRenderer"/>.</summary>
public interface IRenderTargetRenderer
{
    /// <summary>Redirects drawing into the target until <see cref="EndTarget"/>; Width/Height follow it.</summary>
    void BeginTarget(RenderTarget target);
    void EndTarget();
    /// <summary>The target's pixels, RGBA rows from the top.</summary>
    byte[] ReadPixels(RenderTarget target);
    /// <summary>Frees the backend's copy.</summary>
    void Release(RenderTarget target);
}
