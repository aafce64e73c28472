using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Menus;

/// <summary>
/// The pieces of the level grids: a paper card holding a scroll view whose content is a grid of level buttons,
/// with page buttons beside it, and the level button template (number, padlock, record).
/// </summary>
public static class LevelGridUi
{
    public static readonly Vector2 Cell = new(176, 176);
    public static readonly Vector2 Spacing = new(44, 40);
    public const int Columns = 6;
    /// <summary>Rows a page shows whole; the view is exactly that many rows tall, so paging never cuts a row.</summary>
    public const int RowsPerPage = 3;
    public static readonly Vector2 CardSize = new(1480, RowsPerPage * (176 + 40) + 40);

    /// <summary>The card, scroll view, grid and return scroller under the canvas; returns the scroller (its content holds the buttons).</summary>
    public static LevelSelectReturnScroller Build(SceneObject canvas)
    {
        var holder = UiBuild.Box("LevelGrid", canvas, CardSize, new Vector2(0, -70)).Owner;
        UiKit.Card("Card", holder, CardSize);
        var scroll = UiBuild.ScrollView("ScrollView", holder, CardSize - new Vector2(40, 40), Vector2.Zero, vertical: true, horizontal: false, background: Color.Clear);
        scroll.ScrollSensitivity = 90f;
        var content = scroll.Content!;
        var grid = content.Owner.AddComponent<GridLayout>(g =>
        {
            g.CellSize = Cell; g.Spacing = Spacing;
            g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = Columns;
            g.ChildAlignment = TextAnchor.UpperCenter;
            // Half a row gap above and below, so a page of rows is exactly the view's height.
            g.Padding = new Padding(20, 20, Spacing.Y / 2, Spacing.Y / 2);
        });
        content.Owner.AddComponent<SizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var scroller = holder.AddComponent<LevelSelectReturnScroller>();

        var up = PageButton(holder, "PageUp", new Vector2(CardSize.X / 2 + 80, 110), UiArt.Chevron);
        var down = PageButton(holder, "PageDown", new Vector2(CardSize.X / 2 + 80, -110), UiArt.ChevronDown);
        var pageText = UiKit.EconomyText("PageText", holder, "1/1", UiKit.Body, new Vector2(140, 50), new Vector2(CardSize.X / 2 + 80, 0), Palette.Ink);
        holder.AddComponent<LevelGridPager>(p => { p.scroll = scroll; p.up = up; p.down = down; p.pageText = pageText; p.grid = grid; p.rowsPerPage = RowsPerPage; });
        return scroller;
    }

    private static Button PageButton(SceneObject parent, string name, Vector2 position, Sprite chevron)
    {
        var b = UiKit.RoundButton(name, parent, chevron, 110, position, new Vector2(0.5f, 0.5f));
        b.Owner.AddComponent<MenuButtonPress>();
        return b;
    }

    /// <summary>A level button: its face (swapped by the grid), the number, a padlock shown while locked and the record chip.</summary>
    public static SceneObject LevelButton(SceneObject? parent)
    {
        var img = UiBuild.Image("Level", parent!, Cell, Vector2.Zero, Color.White, MenuArt.LevelOpen);
        img.Type = ImageType.Sliced;
        var button = img.Owner.AddComponent<Button>(b => b.Colors = new ColorBlock { Highlighted = new Color(1f, 0.97f, 0.9f), Pressed = new Color(0.88f, 0.85f, 0.78f) });
        img.Owner.AddComponent<MenuButtonPress>();
        var number = UiBuild.Text("Number", img.Owner, "1", UiKit.Title, new Vector2(160, 90), new Vector2(0, 18), TextAnchor.MiddleCenter, Palette.Ink);
        number.RaycastTarget = false;
        var lockBox = UiBuild.Box(LevelSelect.LockIconName, img.Owner, new Vector2(54, 54), new Vector2(0, -44));
        lockBox.Owner.AddComponent<UiImage>(i => { i.Sprite = MenuArt.Padlock; i.Color = new Color(0.42f, 0.40f, 0.37f); i.RaycastTarget = false; });
        lockBox.Owner.SetActive(false);
        var record = UiBuild.Image(LevelSelect.RecordChild, img.Owner, new Vector2(140, 46), new Vector2(0, -48), Palette.Gold, UiArt.RoundedFill);
        record.Type = ImageType.Sliced; record.RaycastTarget = false;
        var recordText = UiBuild.Label(record.Owner, "", UiKit.Body, Palette.Ink);
        recordText.Owner.Name = "RecordText";
        record.Owner.SetActive(false);
        _ = button;
        return img.Owner;
    }
}
