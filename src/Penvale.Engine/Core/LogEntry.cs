/*
 * Pairs a message with its level as an immutable value.
 */
namespace Penvale.Engine;

public readonly record struct LogEntry(LogLevel Level, string Message);
