/*
 * Names the severities that Log attaches to its entries.
 */
namespace Penvale.Engine;

public enum LogLevel { Info, Warning, Error, Exception }
