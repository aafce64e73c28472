/*
 * Passes a value to its listeners in the order added; one that throws is logged and the rest still
 * run.
 */
namespace Penvale.Engine.UI;

/// <summary>A list of listeners taking one argument (value-changed events of toggles, sliders, inputs).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    /// <summary>
    /// Removes one match, so a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // A copy, since changing the list inside a listener would break the loop.
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Log.Error($"UI listener failed: {ex.Message}"); Log.Exception(ex); }
        }
    }
}
