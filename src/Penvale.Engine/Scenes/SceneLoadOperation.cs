namespace Penvale.Engine;

/// <summary>A scene load in progress; yield it from a step routine to wait for it.</summary>
public sealed class SceneLoadOperation : Wait
{
    internal SceneLoadOperation(string name) => SceneName = name;
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete() { IsDone = true; Completed?.Invoke(this); }
    internal override bool Ready(Clock clock) => IsDone;
}
