/*
 * Keeps an index into Options and shows that option's text in the caption. Changes through Value
 * or SetValueWithoutNotify meet in Set, which clamps, refreshes the caption and raises the event
 * only for a real change made through Value. A click toggles between Show, which builds the list
 * and blocker from scratch, and Hide, which destroys both. Code that edits Options directly must
 * call RefreshShownValue itself.
 */
using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>
/// A button showing the chosen option; a click opens the list of options below it, drawn above
/// everything on its own layer with a screen-wide blocker behind it. Choosing an option sets
/// <see cref="Value"/>; a click on the blocker closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IUiPointerClick
{
    private int value;
    private SceneObject? list, blocker;

    public List<DropdownOption> Options { get; } = new();
    /// <summary>Shows the chosen option's text.</summary>
    public UiText? CaptionText { get; set; }
    public UiEvent<int> OnValueChanged { get; } = new();

    public float ItemHeight { get; set; } = 40f;
    public float ItemFontSize { get; set; } = 24f;
    public Font? ItemFont { get; set; }
    public Color ListColor { get; set; } = Color.White;
    public Color ItemTextColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public int ListSortingOrder { get; set; } = 30000;

    public int Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(int v) => Set(v, false);

    public bool IsExpanded => list.IsAlive;

    private void Set(int v, bool notify)
    {
        // The index is clamped against the options present now, so fill Options first: setting 3
        // while the list is empty stores 0, and with three options it stores 2.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        // An unchanged index raises no event, but the caption is still refreshed because the
        // option behind it may have been replaced.
        if (v == value) { RefreshShownValue(); return; }
        value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Written to the field directly, so clearing resets the choice without raising
        // OnValueChanged.
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The index can lie past the end after options were removed directly from the list; the
        // caption is then empty.
        if (CaptionText.OrNone() is { } c) c.Text = Options.Count > 0 && value < Options.Count ? Options[value].Text : "";
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        // The blocker usually hangs under the root canvas, not under this object, so it would stay
        // over the screen if it were not removed here.
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(UiPointer p)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var root = Owner.GetComponentInParent<Canvas>()?.RootCanvas;

        // Parented to the root canvas so that stretching covers all of it, and sorted one below
        // the list (29999 against 30000) so the options stay clickable above it.
        blocker = new SceneObject("Blocker", root?.Owner ?? Owner);
        blocker.AddComponent<RectBox>().Stretch();
        blocker.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = ListSortingOrder - 1; });
        blocker.AddComponent<UiImage>(i => i.Color = Color.Clear);
        blocker.AddComponent<Button>(b => b.Transition = Transition.None).OnClick.AddListener(Hide);

        list = new SceneObject("Dropdown List", Owner);
        var box = list.AddComponent<RectBox>();
        // Anchored along the dropdown's bottom edge with the pivot at the top, so the list hangs
        // down from it. The zero width delta keeps the dropdown's width; three options of 40 make
        // it 120 high.
        box.AnchorMin = new Vector2(0, 0);
        box.AnchorMax = new Vector2(1, 0);
        box.Pivot = new Vector2(0.5f, 1);
        box.AnchoredPosition = Vector2.Zero;
        box.SizeDelta = new Vector2(0, ItemHeight * Options.Count);
        list.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = ListSortingOrder; });
        list.AddComponent<UiImage>(i => i.Color = ListColor);
        for (int i = 0; i < Options.Count; i++)
        {
            // A for loop has one variable shared by all closures; capturing i would make each
            // click ask for Options.Count, which Set clamps to the last option.
            int index = i;
            var item = new SceneObject($"Item {i}: {Options[i].Text}", list);
            var ib = item.AddComponent<RectBox>();
            ib.AnchorMin = new Vector2(0, 1);
            ib.AnchorMax = new Vector2(1, 1);
            ib.Pivot = new Vector2(0.5f, 1);
            ib.SizeDelta = new Vector2(0, ItemHeight);
            ib.AnchoredPosition = new Vector2(0, -ItemHeight * i);
            item.AddComponent<UiImage>(im => im.Color = i == value ? new Color(0.85f, 0.9f, 1f) : ListColor);
            var b = item.AddComponent<Button>();
            // Listeners of OnValueChanged run before the list closes, so they still see IsExpanded
            // as true.
            b.OnClick.AddListener(() => { Value = index; Hide(); });
            var label = new SceneObject("Text", item);
            var lb = label.AddComponent<RectBox>();
            lb.Stretch();
            lb.OffsetMin = new Vector2(12, 0);
            lb.OffsetMax = new Vector2(-12, 0);
            label.AddComponent<UiText>(t =>
            {
                t.Text = Options[index].Text;
                t.FontSize = ItemFontSize;
                t.Font = ItemFont ?? CaptionText?.Font;
                t.Color = ItemTextColor;
                t.Alignment = TextAnchor.MiddleLeft;
                t.RaycastTarget = false;
                t.Wrap = false;
            });
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // Does nothing when already closed, so OnDisable can call it at any time.
        if (list.OrNone() is { } l) SceneObject.Destroy(l);
        if (blocker.OrNone() is { } b) SceneObject.Destroy(b);
        list = blocker = null;
    }
}
