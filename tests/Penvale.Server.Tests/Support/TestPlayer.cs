namespace Penvale.Server.Tests.Support;

/// <summary>An account of the test server and the player id its login answered.</summary>
public sealed record TestPlayer(string Id, string Name, string Password);
