namespace Penvale.Engine;

/// <summary>
/// A source that hands over the keys held at the last poll as a set: the frame copies those few instead of
/// asking about every key there is.
/// </summary>
public interface IHeldKeysSource
{
    /// <summary>Every key held at the last <see cref="IInputSource.Poll"/> (the same answers as IsKeyHeld).</summary>
    IReadOnlyCollection<Key> HeldKeys { get; }
}
