/*
 * Keeps an edited string, a caret and a focus flag, and mirrors them into a text component and a
 * placeholder. Text set by code passes through SetText, while keystrokes pass through
 * ProcessKeyboard and ApplyEdit; both call Refresh before listeners hear of the change. A click or
 * a selection leads to Focus, and DeactivateInput ends the edit. The caret is a UTF-16 index,
 * whereas the limit and the caret keys work in whole text elements.
 */
using System.Globalization;
using System.Text;

namespace Penvale.Engine.UI;

/// <summary>
/// A one-line text field. Pressing it focuses it (it becomes the selected object); while focused it
/// takes typed characters up to <see cref="CharacterLimit"/> (counted in characters as the player
/// sees them), Backspace/Delete, Left/Right/Home/End, Enter to submit and Escape to leave, and keyboard
/// shortcuts elsewhere are not fired. Losing focus ends the edit.
/// </summary>
public sealed class TextInput : Selectable, IUiPointerClick, IUiSelect, IUiDeselect, IUiKeyboard
{
    private string text = "";
    /// <summary>
    /// Ranges from 0 to text.Length; an emoji stored as a surrogate pair moves it by 2.
    /// </summary>
    private int caret;
    private int characterLimit;
    /// <summary>
    /// Unscaled seconds, restarted by Focus and by each edit so that the caret shows at once.
    /// </summary>
    private float blink;

    // A new text or placeholder is brought up to date by the next update, resting or not.
    public UiText? TextComponent { get => textComponent; set { textComponent = value; ResumeUpdates(); } }
    private UiText? textComponent;
    public UiGraphic? Placeholder { get => placeholder; set { placeholder = value; ResumeUpdates(); } }
    private UiGraphic? placeholder;
    /// <summary>0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        // A limit below the present length cuts the text through the Text setter, so
        // OnValueChanged is raised; a negative limit becomes 0.
        set { characterLimit = Math.Max(0, value); if (characterLimit > 0 && Count(text) > characterLimit) Text = Truncate(text, characterLimit); }
    }
    public bool ReadOnly { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>Enter pressed while focused.</summary>
    public UiEvent<string> OnSubmit { get; } = new();
    /// <summary>Focus lost (also after a submit).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    public string Text { get => text; set => SetText(value, notify: true); }
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public int CaretPosition { get => caret; set => caret = Math.Clamp(value, 0, text.Length); }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Line breaks go first so that they use up none of the limit: "ab\ncd" with a limit of 3
        // becomes "abc".
        value = value.Replace("\r", "").Replace("\n", "");
        if (characterLimit > 0) value = Truncate(value, characterLimit);
        if (value == text) { Refresh(); return; }
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        // While focused the caret jumps to the end of the new text; otherwise it is only clamped
        // into it.
        if (IsFocused) caret = text.Length;
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    /// <summary>Characters as the player sees them (an emoji or a surrogate pair is one).</summary>
    public static int Count(string s) => new StringInfo(s).LengthInTextElements;

    private static string Truncate(string s, int limit)
    {
        var si = new StringInfo(s);
        return si.LengthInTextElements <= limit ? s : si.SubstringByTextElements(0, limit);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        // A field disabled during an edit gives up the selection and still raises OnEndEdit.
        if (IsFocused) DeactivateInput();
        base.OnDisable();
    }

    /// <summary>Focuses the field (selects it).</summary>
    public void ActivateInput()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        UiEvents.Current.SetSelected(Owner);
        // Selecting may already have focused the field through OnSelect, so Focus runs only if it
        // has not.
        if (!IsFocused) Focus();
    }

    public void DeactivateInput()
    {
        if (!IsFocused) return;
        // Cleared first because ClearSelection can come back through OnDeselect; the check above
        // then stops a second OnEndEdit.
        IsFocused = false;
        Refresh();
        var ev = UiEvents.Exists ? UiEvents.Current : null;
        if (ev is not null && ev.Selected == Owner) ev.ClearSelection();
        ev?.RefreshKeyboardCapture();
        OnEndEdit.Invoke(text);
    }

    private void Focus()
    {
        IsFocused = true;
        caret = text.Length;
        blink = 0;
        // A resting field gets no updates, and the caret needs them to blink.
        ResumeUpdates();
        Refresh();
        UiEvents.Current.RefreshKeyboardCapture();
    }

    public void OnSelect()
    {
        if (IsActiveAndEnabled && IsInteractable() && !IsFocused) Focus();
    }

    public void OnDeselect() => DeactivateInput();

    public void OnPointerClick(UiPointer p)
    {
        if (IsActiveAndEnabled && IsInteractable() && !IsFocused) ActivateInput();
    }

    public bool CapturesKeyboard => IsFocused;

    public void ProcessKeyboard(InputState input)
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInput(); return; }
        if (!ReadOnly)
        {
            var typed = input.TypedText;
            if (typed.Length > 0) Insert(typed);
            if (input.RawKeyDown(Key.Backspace) && caret > 0)
            {
                // Removes the whole element before the caret, so a surrogate pair is never cut in
                // half.
                int start = PreviousElement(caret);
                ApplyEdit(text.Remove(start, caret - start), start);
            }
            if (input.RawKeyDown(Key.Delete) && caret < text.Length)
            {
                int end = NextElement(caret);
                ApplyEdit(text.Remove(caret, end - caret), caret);
            }
        }
        if (input.RawKeyDown(Key.Left)) caret = PreviousElement(caret);
        if (input.RawKeyDown(Key.Right)) caret = NextElement(caret);
        if (input.RawKeyDown(Key.Home)) caret = 0;
        if (input.RawKeyDown(Key.End)) caret = text.Length;
        if (input.RawKeyDown(Key.Enter))
        {
            // Submit handlers run while the field is still focused; OnEndEdit follows from
            // DeactivateInput, which has also refreshed the display.
            OnSubmit.Invoke(text);
            DeactivateInput();
            return;
        }
        // Escape keeps what was typed; nothing is rolled back.
        if (input.RawKeyDown(Key.Escape)) DeactivateInput();
        Refresh();
    }

    private void Insert(string typed)
    {
        var sb = new StringBuilder();
        foreach (var r in typed.EnumerateRunes())
            if (!Rune.IsControl(r)) sb.Append(r.ToString());
        if (sb.Length == 0) return;
        string add = sb.ToString();
        if (characterLimit > 0)
        {
            // With a limit of 5 and 4 elements present, typing "xyz" inserts only "x".
            int room = characterLimit - Count(text);
            if (room <= 0) return;
            add = Truncate(add, room);
        }
        ApplyEdit(text.Insert(caret, add), caret + add.Length);
    }

    private void ApplyEdit(string newText, int newCaret)
    {
        if (newText == text) return;
        text = newText;
        caret = Math.Clamp(newCaret, 0, text.Length);
        blink = 0;
        Refresh();
        OnValueChanged.Invoke(text);
    }

    private int PreviousElement(int index)
    {
        // Elements can only be walked forwards, so this scans from the start and keeps the last
        // one beginning before index. In "a😀b" the elements start at 0, 1 and 3, so index 3 gives
        // 1.
        if (index <= 0) return 0;
        int prev = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            if (e.ElementIndex >= index) break;
            prev = e.ElementIndex;
        }
        return prev;
    }

    private int NextElement(int index)
    {
        if (index >= text.Length) return text.Length;
        var e = StringInfo.GetTextElementEnumerator(text, index);
        // In "a😀b", index 1 gives 1 + 2 = 3, just past the emoji.
        return e.MoveNext() ? index + e.GetTextElement().Length : text.Length;
    }

    // Unfocused, the field shows no caret and its text changes only through SetText: it rests with its tint.
    private protected override bool CanRest => !IsFocused;

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        blink += Time.UnscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        if (TextComponent.OrNone() is { } t)
        {
            t.RichText = false;
            t.Text = text;
            // Shown for the first half of each second: a blink of 1.2 shows the caret, 1.7 passes
            // -1 to hide it.
            t.CaretIndex = IsFocused && (blink % 1f) < 0.5f ? caret : -1;
        }
        if (Placeholder.OrNone() is { } ph) ph.Enabled = text.Length == 0;
    }
}
