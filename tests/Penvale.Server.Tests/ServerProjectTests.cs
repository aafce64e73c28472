/*
 * Checks the references recorded in the assembly that holds GameServer: the protocol project must
 * be among them, and the forbidden name of the case must not.
 */
namespace Penvale.Server.Tests;

/// <summary>The server shares only the protocol project with the game.</summary>
public class ServerProjectTests
{
    [Theory]
    [InlineData("Penvale.Engine")]
    [InlineData("Penvale.Game")]
    [InlineData("Raylib-cs")]
    public void The_server_uses_no_game_code(string forbidden)
    {
        var references = typeof(GameServer).Assembly.GetReferencedAssemblies();
        Assert.Contains(references, r => r.Name == "Penvale.Protocol");
        Assert.DoesNotContain(references, r => r.Name == forbidden);
    }
}
