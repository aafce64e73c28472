namespace Penvale.Engine;

/// <summary>
/// Scenes by name, each built by a registered builder. Loading replaces the active scene;
/// objects kept across loads live in a scene of their own that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<(string name, SceneLoadOperation? op)> pending = new();

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        KeptScene = new Scene("KeptAcrossLoads") { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    /// <summary>Home of objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>After the new scene's objects were created and enabled, before their start.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>(previous, next) after a load.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>Loads a scene by name. Inside a frame it happens at the end of the frame's updates.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered."); return; }
        pending.Add((name, null));
        if (!InFrameNow()) ApplyPending();
    }

    /// <summary>Loads a scene by name over the next frame; the operation completes after the scene-loaded event.</summary>
    public SceneLoadOperation LoadAsync(string name, Action? onLoaded = null)
    {
        var op = new SceneLoadOperation(name);
        if (onLoaded is not null) op.Completed += _ => onLoaded();
        if (!builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered."); return op; }
        pending.Add((name, op));
        return op;
    }

    private bool InFrameNow() => engine.InFrame;

    internal void ApplyPending()
    {
        while (pending.Count > 0)
        {
            var (name, op) = pending[0];
            pending.RemoveAt(0);
            LoadNow(name);
            op?.Complete();
        }
    }

    /// <summary>Replaces the active scene at once.</summary>
    public void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) { Log.Error($"Scene '{name}' is not registered."); return; }
        var old = ActiveScene;
        foreach (var s in engine.Systems.ToArray()) s.SceneUnloading(old);
        foreach (var o in engine.AllObjects.ToArray())
            if (o.IsAlive && o.Transform.Parent is null && o.scene == old) engine.DestroyNow(o);
        old.IsLoaded = false;
        var scene = new Scene(name);
        ActiveScene = scene;
        using (engine.DeferCreation())
        {
            build(scene);
        }
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
        ActiveSceneChanged?.Invoke(old, scene);
    }

    /// <summary>Moves an object's root into the kept scene.</summary>
    public void Keep(SceneObject obj)
    {
        var root = obj.Transform.Root.Owner;
        if (obj.Transform.Parent is not null)
            Log.Warning($"Only root objects can be kept across loads; keeping the root of {obj.Name}.");
        root.scene = KeptScene;
    }
}
