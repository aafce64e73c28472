using System.Reflection;

namespace Penvale.Engine;

/// <summary>
/// A named object in a scene: a transform, a tag, a physics layer, an active flag and components.
/// Creating one puts it in the active scene; creation callbacks of its components run when it is
/// first active in the hierarchy.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private string name;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private readonly List<Component> components = new();
    internal Scene? scene;
    internal int RootIndex;
    internal readonly long Seq;

    public SceneObject(string name = "Object", SceneObject? parent = null, bool active = true)
    {
        this.name = name;
        activeSelf = active;
        Transform = new Transform(this);
        var engine = Engine.Current;
        Seq = engine.NextSeq();
        if (parent is not null)
        {
            scene = parent.scene;
            Transform.SetParent(parent.Transform, keepWorld: false);
        }
        else
        {
            scene = engine.Scenes.ActiveScene;
        }
        engine.RegisterObject(this);
        activeInHierarchy = activeSelf && (parent is null || parent.activeInHierarchy);
    }

    public override string Name { get => name; set => name = value; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => layer;
        set { if (layer == value) return; layer = value; if (HasFixture()) LayerChanges++; }
    }
    private int layer;

    /// <summary>
    /// Counts layer changes of objects whose colliders are in the physics world, so the world re-reads layers only
    /// after one. A fixture made later reads its object's layer then: a level sets the layer of every object it
    /// builds before adding its collider, and its first step would otherwise walk every collider of the level.
    /// </summary>
    internal static int LayerChanges { get; private set; }

    private bool HasFixture()
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is Collider { fixture: not null }) return true;
        return false;
    }
    public Transform Transform { get; }
    public Scene? Scene => Transform.Root.Owner.scene;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    public IReadOnlyList<Component> Components => components;
    public SceneObject? Parent => Transform.Parent?.Owner;

    /// <summary>Sets the layer by name (see <see cref="Layers"/>).</summary>
    public string LayerName { get => Layers.NameOf(Layer); set => Layer = Layers.ByName(value); }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; init runs before its creation callback, like authored fields.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        init?.Invoke(c);
        Engine.Current.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Adds a component set up from a state before its creation callback, as <see cref="AddComponent{T}(Action{T})"/>
    /// does, with a static set-up instead of a closure made for each object.
    /// </summary>
    public T AddComponent<T, TState>(TState state, Action<T, TState> init) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        init(c, state);
        Engine.Current.OnComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        Engine.Current.OnComponentAdded(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Object {name} was destroyed.");
        c.Bind(this, Engine.Current.NextSeq());
        components.Add(c);
        if (c is UI.RectBox) Transform.IsUi = true;
        UI.UiLayout.Invalidate();
    }

    internal void RemoveComponent(Component c) { components.Remove(c); UI.UiLayout.Invalidate(); }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in Transform.SelfAndDescendants())
        {
            if (!includeInactive && !t.Owner.ActiveInHierarchy) continue;
            var c = t.Owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var t in Transform.SelfAndDescendants())
        {
            if (!includeInactive && !t.Owner.ActiveInHierarchy) continue;
            list.AddRange(t.Owner.GetComponents<T>());
        }
        return list;
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.Owner.ActiveInHierarchy) continue;
            var c = t.Owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by name or child path ("Button/NEXT").</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Owner;

    public void SetActive(bool value)
    {
        if (value != activeSelf) UI.UiLayout.Invalidate();
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent is not null) scene = null;
        else if (scene is null) scene = Engine.Current.Scenes.ActiveScene;
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.Owner.activeInHierarchy;
        bool now = activeSelf && parentActive && !destroyed;
        if (now == activeInHierarchy) return;
        if (now)
        {
            activeInHierarchy = true;
            foreach (var c in components.ToArray()) Engine.Current.Activate(c);
            foreach (var child in Transform.Children.ToArray()) child.Owner.RefreshActive();
        }
        else
        {
            activeInHierarchy = false;
            foreach (var c in components.ToArray()) Engine.Current.Deactivate(c);
            foreach (var child in Transform.Children.ToArray()) child.Owner.RefreshActive();
        }
    }

    internal void OnTransformChanged()
    {
        for (int i = 0; i < components.Count; i++) components[i].OnTransformChangedInternal();
    }

    /// <summary>Calls a method by name on every component; no receiver is required.</summary>
    public void SendMessage(string method, object? argument = null)
    {
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            var m = FindMethod(c.GetType(), method, argument);
            if (m is null) continue;
            m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument });
        }
    }

    /// <summary>Like <see cref="SendMessage"/>, on this object and all its descendants.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        foreach (var t in Transform.SelfAndDescendants().ToList()) t.Owner.SendMessage(method, argument);
    }

    internal static MethodInfo? FindMethod(Type type, string method, object? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != method) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && (argument is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument))) return m;
            }
        }
        return null;
    }

    /// <summary>True when the object belongs to the scene that is active now (not to the kept scene).</summary>
    public bool InActiveScene => Scene is not null && Scene == Engine.Current.Scenes.ActiveScene;

    // ---- static helpers -------------------------------------------------------------

    public static void Destroy(EngineObject? obj, float delaySeconds = 0f) => Engine.Current.Destroy(obj, delaySeconds);
    public static void DestroyImmediate(EngineObject? obj) => Engine.Current.DestroyNow(obj);

    /// <summary>First active object with that name anywhere, or a path from a root ("Canvas/Button").</summary>
    public static SceneObject? FindByName(string nameOrPath) => Engine.Current.FindByName(nameOrPath);
    public static SceneObject? FindWithTag(string tag) => Engine.Current.AllObjects.FirstOrDefault(o => o.ActiveInHierarchy && o.Tag == tag);
    public static List<SceneObject> FindAllWithTag(string tag) => Engine.Current.AllObjects.Where(o => o.ActiveInHierarchy && o.Tag == tag).ToList();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Engine.Current.AllObjects)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in Engine.Current.AllObjects)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed && (includeInactive || c.Enabled)) list.Add(t);
        }
        return list;
    }

    /// <summary>Keeps this object's root alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => Engine.Current.Scenes.Keep(obj);

    internal void MarkDestroyed()
    {
        destroyed = true;
        activeInHierarchy = false;
    }
}
