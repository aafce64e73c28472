namespace Penvale.Engine.UI;

/// <summary>
/// Makes a plain panel modal: while its object is active it lies on the modal stack, and closing it switches
/// the object off. For panels that have no controller of their own.
/// </summary>
public sealed class ModalPanel : Component, IModal
{
    public bool IsModalOpen => this.IsAlive && Owner.ActiveInHierarchy;

    public void CloseModal() => Owner.SetActive(false);

    protected internal override void OnEnable() => Engine.Current.Modals.Push(this);

    protected internal override void OnDisable() => Engine.Current.Modals.Pop(this);
}
