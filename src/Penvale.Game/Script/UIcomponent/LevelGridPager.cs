using System.Globalization;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Menus;

/// <summary>Page buttons beside a level grid: each press scrolls one viewport up or down; the text shows the page in view.</summary>
public sealed class LevelGridPager : Component
{
    public ScrollView? scroll;
    public Button? up, down;
    public UiText? pageText;

    protected override void OnCreate()
    {
        up?.OnClick.AddListener(() => Page(-1));
        down?.OnClick.AddListener(() => Page(+1));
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

    protected override void OnUpdate()
    {
        int pages = PageCount, current = CurrentPage;
        if (pageText is not null) pageText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current + 1, pages);
        bool show = pages > 1;
        if (up is not null) { up.Owner.SetActive(show); up.Interactable = current > 0; }
        if (down is not null) { down.Owner.SetActive(show); down.Interactable = current < pages - 1; }
        pageText?.Owner.SetActive(show);
    }
}
