namespace Penvale.Engine;

public sealed partial class Engine
{
    /// <summary>The open windows and panels, which Escape and back close top-down.</summary>
    public UI.ModalStack Modals { get; } = new();
}
