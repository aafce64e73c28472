namespace Penvale.Engine.UI;

/// <summary>
/// A list of listeners without arguments (button clicks and the like). Listeners added or removed
/// while the event is being invoked take effect from the next invocation. A listener that throws is
/// logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Error($"UI listener failed: {ex.Message}"); Log.Exception(ex); }
        }
    }
}
