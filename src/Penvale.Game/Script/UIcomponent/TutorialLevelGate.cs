namespace Menus;

/// <summary>Holds the tutorial's entry open (see <see cref="OpenEntryGate"/>).</summary>
public sealed class TutorialLevelGate : OpenEntryGate
{
}
