namespace Penvale.Engine;

/// <summary>What went wrong with a request that got no usable answer.</summary>
public enum HttpFailure { None, HttpError, Timeout, ConnectionFailed, Cancelled, InvalidRequest, Refused, Other }
