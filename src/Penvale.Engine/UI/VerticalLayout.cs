/*
 * Sets LinearLayout's axis to vertical; all other behaviour is inherited.
 */
namespace Penvale.Engine.UI;

public sealed class VerticalLayout : LinearLayout { protected override bool IsVertical => true; }
