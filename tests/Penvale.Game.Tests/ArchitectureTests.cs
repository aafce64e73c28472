using System.Reflection;
using System.Runtime.CompilerServices;
using Penvale.Engine;
using Penvale.Game;

namespace Penvale.Game.Tests;

/// <summary>The map in docs/architecture.md, held: what each project may use, and where the game's types live.</summary>
public class ArchitectureTests
{
    // The game's namespaces, one per subsystem (and the shared kit, the scene builders and the store).
    private static readonly HashSet<string> GameNamespaces = new(StringComparer.Ordinal)
    {
        "Penvale.Game", "TessorGames.Storage", "Services", "Ui", "PlayWorld", "Levels", "Economy", "Session", "Tools",
        "Menus", "Scenes", "CustomLevel", "ServerIntegration", "Personalization", "Ads", "Analytics", "Platform",
    };

    private static IEnumerable<Type> GameTypes() =>
        typeof(GameSetup).Assembly.GetTypes().Where(t => !t.IsNested && t.GetCustomAttribute<CompilerGeneratedAttribute>() is null
            && !t.Name.StartsWith('<'));

    [Fact]
    public void Every_game_type_lives_in_its_subsystems_namespace()
    {
        var strays = GameTypes().Where(t => t.Namespace is null || !GameNamespaces.Contains(t.Namespace))
            .Select(t => $"{t.Namespace ?? "(global)"}.{t.Name}").ToList();
        Assert.True(strays.Count == 0, "types outside the subsystem namespaces: " + string.Join(", ", strays));
    }

    [Theory]
    // assembly, what it must not reference
    [InlineData("Penvale.Engine", "Penvale.Game")]
    [InlineData("Penvale.Engine", "Raylib-cs")]
    [InlineData("Penvale.Engine", "Penvale.Engine.Raylib")]
    [InlineData("Penvale.Game", "Raylib-cs")]
    [InlineData("Penvale.Game", "Penvale.Engine.Raylib")]
    [InlineData("Penvale.Protocol", "Penvale.Engine")]
    [InlineData("Penvale.Protocol", "Penvale.Game")]
    public void A_project_uses_only_what_the_map_allows(string assembly, string forbidden)
    {
        var asm = Assembly.Load(new AssemblyName(assembly));
        Assert.Equal(assembly, asm.GetName().Name);
        Assert.DoesNotContain(asm.GetReferencedAssemblies(), r => r.Name == forbidden);
    }
}
