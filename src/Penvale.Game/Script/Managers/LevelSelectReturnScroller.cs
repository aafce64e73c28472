using System.Collections;
using Penvale.Engine;
using Penvale.Engine.UI;
using TessorGames.Storage;

namespace Menus;

/// <summary>
/// Brings a level grid back to the level the player chose last: the choice is kept in the store, and on request
/// the grid's scroll view moves so that the button at a given place stands in the middle of the visible area,
/// smoothly over real time (so it also runs while the game is paused) or at once.
/// </summary>
public sealed class LevelSelectReturnScroller : Component
{
    public const string LastKey = "lastSelectedLevel";
    /// <summary>The same key under its older name.</summary>
    public const string Key = LastKey;

    public ScrollView? scrollRect;
    public RectBox? levelsParent;
    public GridLayout? grid;
    public bool smooth = true;
    public float smoothDuration = 0.2f;

    private Routine? running;

    /// <summary>Remembers the chosen level (campaign index, or the position in a side list).</summary>
    public static void Remember(int levelIndex)
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is null) return;
        store.SetInt(LastKey, levelIndex);
        store.Save();
    }

    protected override void OnCreate()
    {
        scrollRect ??= GetComponentInChildren<ScrollView>(includeInactive: true);
        levelsParent ??= scrollRect?.Content;
        grid ??= levelsParent?.Owner.GetComponent<GridLayout>();
    }

    /// <summary>Scrolls to place <paramref name="index"/> of the grid (0-based, in creation order).</summary>
    public void ScrollTo(int index)
    {
        if (scrollRect is null || levelsParent is null || grid is null) return;
        running?.Stop();
        running = StartRoutine(ScrollRoutine(index));
    }

    private IEnumerator ScrollRoutine(int index)
    {
        yield return null;
        Canvas.ForceUpdateCanvases();
        var (h, v) = Target(index);
        if (!smooth)
        {
            if (scrollRect!.Horizontal) scrollRect.HorizontalNormalizedPosition = h;
            if (scrollRect.Vertical) scrollRect.VerticalNormalizedPosition = v;
            yield break;
        }
        float hs = scrollRect!.HorizontalNormalizedPosition, vs = scrollRect.VerticalNormalizedPosition;
        float elapsed = 0f, d = smoothDuration;
        while (elapsed < d)
        {
            elapsed += Time.UnscaledDeltaTime;
            float k = Math.Clamp(elapsed / d, 0f, 1f);
            if (scrollRect.Horizontal) scrollRect.HorizontalNormalizedPosition = hs + (h - hs) * k;
            if (scrollRect.Vertical) scrollRect.VerticalNormalizedPosition = vs + (v - vs) * k;
            yield return null;
        }
        if (scrollRect.Horizontal) scrollRect.HorizontalNormalizedPosition = h;
        if (scrollRect.Vertical) scrollRect.VerticalNormalizedPosition = v;
    }

    /// <summary>The normalised positions (horizontal, vertical) that centre place <paramref name="index"/>.</summary>
    public (float h, float v) Target(int index)
    {
        var view = scrollRect!.ViewBox.Size;
        var content = levelsParent!.Size;
        var cell = grid!.CellSize;
        var spacing = grid.Spacing;
        int columns = grid.Constraint == GridConstraint.FixedColumnCount
            ? Math.Max(1, grid.ConstraintCount)
            : Math.Max(1, (int)MathF.Floor((view.X + spacing.X + 0.001f) / (cell.X + spacing.X)));
        float hh = MathF.Max(0f, content.Y - view.Y);
        float ww = MathF.Max(0f, content.X - view.X);
        float v = scrollRect.VerticalNormalizedPosition;
        if (hh > 0f && scrollRect.Vertical)
        {
            int row = index / columns;
            float y = grid.Padding.Top + row * (cell.Y + spacing.Y) + cell.Y / 2f - view.Y / 2f;
            v = 1f - Math.Clamp(y, 0f, hh) / hh;
        }
        float h = scrollRect.HorizontalNormalizedPosition;
        if (ww > 0f && scrollRect.Horizontal)
        {
            int column = index % columns;
            float x = grid.Padding.Left + column * (cell.X + spacing.X) + cell.X / 2f - view.X / 2f;
            h = Math.Clamp(x, 0f, ww) / ww;
        }
        return (h, v);
    }
}
