using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Session;

/// <summary>The first-steps overlay of the first level: a note to draw, gone at the first press anywhere.</summary>
public static class TutorialOverlayUi
{
    public static Tutrorial Build(SceneObject parent)
    {
        var box = UiBuild.Box("TutorialOverlay", parent, new Vector2(720, 110), new Vector2(0, 230));
        var card = UiKit.Card("Note", box.Owner, new Vector2(720, 110));
        card.RaycastTarget = false;
        box.Owner.AddComponent<CanvasGroup>(g => { g.BlocksRaycasts = false; g.Alpha = 0.95f; });
        var text = UiBuild.Box("Text", card.Owner, new Vector2(680, 100));
        UiKit.Label(text.Owner, "画一条线，让小车开到同色的旗子。\n墨水有限，按开始键出发。", 32).RaycastTarget = false;
        return box.Owner.AddComponent<Tutrorial>();
    }
}
