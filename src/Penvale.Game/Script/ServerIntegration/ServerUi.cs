/*
 * Builds the online screens' captions, buttons and free text on top of UiBuild and UiKit. Button
 * makes a paper button with empty text and lets Caption put the words on it, so a button's label
 * follows the same Chinese key lookup. Text takes no key, because the screen fills it in later.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Session;
using Ui;

namespace ServerIntegration;

/// <summary>The online screens' small pieces over the kit: captions from <see cref="ServerTexts"/> that follow the language.</summary>
public static class ServerUi
{
    public static UiText Caption(SceneObject parent, string keyZh, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        ServerTexts.Register(Engine.Current.Localization);
        var t = UiBuild.Label(parent, ServerTexts.Get(keyZh), size, color, alignment);
        // The label leaves pointer hits to what lies beneath it, such as the button that carries
        // it.
        t.RaycastTarget = false;
        t.Owner.AddComponent<SessionLabel>(l => l.key = keyZh);
        return t;
    }

    public static Button Button(string name, SceneObject parent, string keyZh, Vector2 size, Vector2 position, Color? fill = null, float fontSize = UiKit.Body)
    {
        var b = UiKit.PaperButton(name, parent, "", size, position, fill);
        // Any explicit fill turns the label white, whatever its colour; only null keeps ink on
        // paper.
        Caption(b.Owner, keyZh, fontSize, fill is null ? Palette.Ink : Color.White);
        b.OnClick.AddListener(UiKit.Click);
        return b;
    }

    /// <summary>A text the screen rewrites (counts, other players' names): plain, no markup.</summary>
    public static UiText Text(string name, SceneObject parent, float size, Vector2 box, Vector2 position, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var t = UiBuild.Text(name, parent, "", size, box, position, alignment, color ?? Palette.Ink);
        t.RichText = false;
        t.RaycastTarget = false;
        t.Wrap = false;
        return t;
    }
}
