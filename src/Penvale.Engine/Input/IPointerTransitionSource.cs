namespace Penvale.Engine;

/// <summary>
/// A source that also reports every press and release since the last poll, in order: then a press and
/// release between two frames still reach the game, as a press in one frame and a release in the next.
/// </summary>
public interface IPointerTransitionSource
{
    /// <summary>Presses and releases seen by the last <see cref="IInputSource.Poll"/>, oldest first.</summary>
    IReadOnlyList<PointerTransition> PointerTransitions { get; }
}
