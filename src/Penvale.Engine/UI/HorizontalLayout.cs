/*
 * Makes LinearLayout run along x by answering false to IsVertical.
 */
namespace Penvale.Engine.UI;

public sealed class HorizontalLayout : LinearLayout { protected override bool IsVertical => false; }
