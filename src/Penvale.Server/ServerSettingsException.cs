namespace Penvale.Server;

/// <summary>A setting the server cannot start with; the message names it.</summary>
public sealed class ServerSettingsException(string message) : Exception(message);
