namespace Penvale.Engine;

/// <summary>A loaded scene: a name and the root objects that belong to it.</summary>
public sealed class Scene
{
    private static int nextHandle;
    internal Scene(string name) { Name = name; Handle = ++nextHandle; }
    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public override string ToString() => Name;
}
