namespace Penvale.Engine;

/// <summary>
/// A source that also reports every key pressed since the last poll, even one released again before it (a
/// tap shorter than a frame): the game then reads it as held for one frame and released in the next.
/// </summary>
public interface IKeyTapSource
{
    /// <summary>Keys pressed since the previous <see cref="IInputSource.Poll"/>, oldest first.</summary>
    IReadOnlyList<Key> KeysPressed { get; }
}
