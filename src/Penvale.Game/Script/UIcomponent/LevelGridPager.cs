using System.Globalization;
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Menus;

/// <summary>
/// Page buttons beside a level grid: each press scrolls one viewport up or down; the text shows the page in view.
/// The grid is padded below to whole pages, so the last page shows only the rows that remain instead of
/// scrolling back over rows of the page before.
/// </summary>
public sealed class LevelGridPager : Component
{
    public ScrollView? scroll;
    public Button? up, down;
    public UiText? pageText;
    /// <summary>The grid in the scroll content and the rows one view shows whole (0: no padding).</summary>
    public GridLayout? grid;
    public int rowsPerPage;

    private float baseBottom;

    protected override void OnCreate()
    {
        up?.OnClick.AddListener(() => Page(-1));
        down?.OnClick.AddListener(() => Page(+1));
        baseBottom = grid?.Padding.Bottom ?? 0f;
    }

    private void PadToWholePages()
    {
        if (grid is null || rowsPerPage <= 0 || scroll?.Content is null) return;
        int cols = Math.Max(1, grid.ConstraintCount), cells = 0;
        foreach (var child in scroll.Content.Transform.Children) if (child.Owner.ActiveSelf) cells++;
        int rows = (cells + cols - 1) / cols;
        int missing = rows <= rowsPerPage ? 0 : (rowsPerPage - rows % rowsPerPage) % rowsPerPage;
        float bottom = baseBottom + missing * (grid.CellSize.Y + grid.Spacing.Y);
        if (grid.Padding.Bottom != bottom) grid.Padding.Bottom = bottom;
    }

    /// <summary>How many viewport heights the content holds (at least 1).</summary>
    public int PageCount
    {
        get
        {
            if (scroll?.Content is null) return 1;
            float view = scroll.ViewBox.Size.Y, content = scroll.Content.Size.Y;
            return view <= 0 ? 1 : Math.Max(1, (int)MathF.Ceiling(content / view - 0.05f));
        }
    }

    /// <summary>The page in view, 0-based; the last page is the one that ends with the content.</summary>
    public int CurrentPage
    {
        get
        {
            int pages = PageCount;
            if (pages <= 1 || scroll?.Content is null) return 0;
            float view = scroll.ViewBox.Size.Y, range = scroll.Content.Size.Y - view;
            if (range <= 0) return 0;
            float offset = (1f - scroll.VerticalNormalizedPosition) * range;
            if (offset >= range - 1f) return pages - 1;
            return Math.Clamp((int)MathF.Round(offset / view), 0, pages - 1);
        }
    }

    /// <summary>Scrolls by whole views, so a page starts where the one before it ended (the last one ends with the content).</summary>
    public void Page(int delta)
    {
        if (scroll?.Content is null) return;
        UiKit.Click();
        int pages = PageCount;
        if (pages <= 1) return;
        int target = Math.Clamp(CurrentPage + delta, 0, pages - 1);
        float view = scroll.ViewBox.Size.Y, range = scroll.Content.Size.Y - view;
        if (range <= 0) return;
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = 1f - Math.Min(target * view, range) / range;
    }

    // What the page figures are made of, as of the last refresh: the cells in the content, where the content
    // sits and how big it and the view are. Reading them is a few fields; working the pages out walks every
    // cell and measures both boxes in canvas space, so that waits for one of them to change.
    private int seenCells = -1;
    private Vector2 seenPosition, seenContent, seenView;
    private int shownCurrent = -1, shownPages = -1;

    protected override void OnUpdate()
    {
        var content = scroll?.Content;
        if (content is not null && scroll is not null)
        {
            int cells = content.Transform.ChildCount;
            Vector2 position = content.AnchoredPosition, size = content.SizeDelta, view = scroll.ViewBox.SizeDelta;
            if (cells == seenCells && position == seenPosition && size == seenContent && view == seenView) return;
            seenCells = cells; seenPosition = position; seenContent = size; seenView = view;
        }
        Refresh();
    }

    private void Refresh()
    {
        PadToWholePages();
        int pages = PageCount, current = CurrentPage;
        if (pages == shownPages && current == shownCurrent) return;
        shownPages = pages; shownCurrent = current;
        if (pageText is not null) pageText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current + 1, pages);
        bool show = pages > 1;
        if (up is not null) { up.Owner.SetActive(show); up.Interactable = current > 0; }
        if (down is not null) { down.Owner.SetActive(show); down.Interactable = current < pages - 1; }
        pageText?.Owner.SetActive(show);
    }
}
