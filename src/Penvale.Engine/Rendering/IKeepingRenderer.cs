namespace Penvale.Engine;

/// <summary>
/// A renderer that can hold a run of calls in its own ready-to-draw form (colours converted, textures and fonts
/// looked up, text encoded), for a canvas layer that draws the same calls frame after frame.
/// </summary>
public interface IKeepingRenderer
{
    /// <summary>A new, empty store of kept calls drawn by this renderer; null when it cannot keep calls now.</summary>
    IKeptCalls? NewKeptCalls();
}

/// <summary>
/// Calls kept in a renderer's own form. Each call made on the store (as an <see cref="IRenderer"/>) takes one
/// place, in order, from the place <see cref="Seek"/> last named; <see cref="Draw"/> makes them all again.
/// Measuring goes straight to the renderer.
/// </summary>
public interface IKeptCalls : IRenderer
{
    /// <summary>Holds <paramref name="count"/> places (dropping any past them); the next call fills place <paramref name="index"/>.</summary>
    void Seek(int index, int count);

    /// <summary>Draws the kept calls; false, drawing nothing, when the renderer cannot draw them now.</summary>
    bool Draw();
}
