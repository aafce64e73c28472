namespace Penvale.Engine;

/// <summary>Engine-level services that hook into the frame (UI events, physics, audio...).</summary>
public interface IFrameSystem
{
    /// <summary>After input was polled, before any component update.</summary>
    void EarlyUpdate() { }
    /// <summary>After late updates, before the frame is drawn.</summary>
    void LateFrame() { }
    /// <summary>When a scene is replaced, before the old scene's objects are destroyed.</summary>
    void SceneUnloading(Scene scene) { }
}
