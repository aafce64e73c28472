namespace Penvale.Engine.UI;

/// <summary>One graphic under a screen point.</summary>
public sealed record UiRaycastHit(SceneObject Object, UiGraphic Graphic, Canvas Canvas, int SortingOrder)
{
    /// <summary>The hit object itself carries a control.</summary>
    public bool IsControl => UiEvents.IsControlObject(Object);
}
