namespace Penvale.Engine.RaylibBackend;

/// <summary>The game window cannot be opened here: no display, one that does not answer, or a window library that does not start.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
