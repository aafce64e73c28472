namespace Menus;

/// <summary>Holds the player-made levels' entry open (see <see cref="OpenEntryGate"/>).</summary>
public sealed class CustomLevelGate : OpenEntryGate
{
}
