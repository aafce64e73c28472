/*
 * Runs the skins screen as a modal in place of the main screen's UI. Show activates the owner,
 * pushes it on the modal stack, builds a category and hides the objects in hideWhenOpen; Hide
 * restores them before deactivating the owner. A tab rebuilds the tiles and the preview from
 * PersonalizationManager, which holds what is worn. A tile press goes to the manager first, and
 * the preview is then read back from it. If something else hides the screen, OnDisable restores
 * what _hiddenBackup still lists.
 */
using Analytics;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Personalization;

/// <summary>
/// The skins screen: four category tabs, the grid of the category's skins (grade B first, then A, then S, ids in
/// ordinal order within a grade), a preview of what is worn (background, body on its wheels, a stroke sample),
/// the lottery button and the back button. Pressing an owned tile equips it at once.
/// </summary>
public sealed class PersonalizationUI : Component, IModal
{
    public Button? bodyTabButton, wheelTabButton, lineTabButton, backgroundTabButton;
    public Button? lotteryButton, backButton;
    public SceneObject? itemListContainer;
    public Func<SceneObject, PersonalizationItemButton>? tileTemplate;
    public UiImage? backgroundIcon, carIcon, lineIcon;
    public UiImage?[] wheelIcons = Array.Empty<UiImage?>();
    public LotteryUI? lotteryUI;
    public List<SceneObject> hideWhenOpen = new();

    public PersonalizationCategory currentCategory = PersonalizationCategory.Body;
    public readonly List<PersonalizationItemButton> currentItemButtons = new();
    public PersonalizationItem? selectedItem;
    /// <summary>
    /// Objects this screen has hidden, with the active flag each had before. A non-empty list means
    /// the main UI is still hidden, which is how OnDisable tells an unplanned close from Hide.
    /// </summary>
    private readonly List<(SceneObject obj, bool wasActive)> _hiddenBackup = new();
    /// <summary>
    /// Guards Wire, which both OnStart and Show call: a second round of AddListener would run each
    /// handler twice per press.
    /// </summary>
    private bool wired;

    public bool IsModalOpen => Owner.ActiveInHierarchy;
    public void CloseModal() => Hide();

    protected override void OnStart() => Wire();

    private void Wire()
    {
        if (wired) return;
        wired = true;
        bodyTabButton?.OnClick.AddListener(() => ShowCategoryDetail(PersonalizationCategory.Body));
        wheelTabButton?.OnClick.AddListener(() => ShowCategoryDetail(PersonalizationCategory.Wheel));
        lineTabButton?.OnClick.AddListener(() => ShowCategoryDetail(PersonalizationCategory.Line));
        backgroundTabButton?.OnClick.AddListener(() => ShowCategoryDetail(PersonalizationCategory.Background));
        lotteryButton?.OnClick.AddListener(OnLotteryButton);
        backButton?.OnClick.AddListener(() => { Hide(); UiKit.Click(); });
    }

    public void Show()
    {
        Log.Info("[PersonalizationUI] Show() 被调用，开始显示个性化界面");
        Owner.SetActive(true);
        Owner.Transform.SetAsLastSibling();
        Wire();
        ModalStack.Current.Push(this);
        // Hide deactivates the owner and OnDisable then destroys the tiles, so a reopened screen
        // counts 0 tiles and starts at Body whatever tab was last open. Calling Show while Wheel
        // is already up with tiles leaves that tab alone.
        if (currentCategory == PersonalizationCategory.Body || currentItemButtons.Count == 0) ShowCategoryDetail(PersonalizationCategory.Body, click: false);
        HideOthersForPersonalization();
        GlobalHUD.Instance?.Apply(true, false);
    }

    public void Hide()
    {
        // Comes before SetActive(false) because restoring empties _hiddenBackup; in the other
        // order OnDisable would find it filled and log a warning on an ordinary close.
        RestoreOthersAfterClose();
        GlobalHUD.Instance?.Apply(true, true);
        _hiddenBackup.Clear();
        ModalStack.Current.Pop(this);
        Owner.SetActive(false);
    }

    protected override void OnDisable()
    {
        ClearTiles();
        if (_hiddenBackup.Count > 0)
        {
            Log.Warning($"[PersonalizationUI] 界面在未调用 Hide() 的情况下被隐藏，恢复 {_hiddenBackup.Count} 个对象");
            RestoreOthersAfterClose();
        }
        _hiddenBackup.Clear();
    }

    public void ShowCategoryDetail(PersonalizationCategory category) => ShowCategoryDetail(category, click: true);

    /// <summary>
    /// The category is stored first because the list and the tabs read it, and the tiles are
    /// rebuilt before the selection because marking works on the new tiles. Show passes click:
    /// false, so opening the screen does not count as a press.
    /// </summary>
    private void ShowCategoryDetail(PersonalizationCategory category, bool click)
    {
        currentCategory = category;
        RefreshItemList();
        AutoSelectEquippedItem(category);
        SetTabs();
        UpdateEquippedItemsDisplay();
        if (click) UiKit.Click();
    }

    private void ClearTiles()
    {
        foreach (var t in currentItemButtons) if (t.IsAlive) SceneObject.Destroy(t.Owner);
        currentItemButtons.Clear();
    }

    private void RefreshItemList()
    {
        ClearTiles();
        var pm = PersonalizationManager.Instance;
        // The old tiles are gone by now, so a missing manager, container or template leaves an
        // empty grid, not the previous category's tiles.
        if (pm is null || itemListContainer is null || tileTemplate is null) return;
        // The grade order rests on the numeric values of the grade enum, highest first. Ordinal
        // comparison ignores the player's culture, and puts "a10" before "a2".
        var skins = pm.GetItemsByCategory(currentCategory)
            .OrderByDescending(i => (int)i.grade).ThenBy(i => i.id, StringComparer.Ordinal).ToList();
        for (int i = 0; i < skins.Count; i++)
        {
            var tile = tileTemplate(itemListContainer);
            tile.Owner.Name = "Tile_" + skins[i].id;
            SkinsScreenUi.PlaceTile(tile.Owner, i);
            tile.SetItem(skins[i], OnItemButtonClick, UpdateEquippedItemsDisplay);
            currentItemButtons.Add(tile);
        }
    }

    private void AutoSelectEquippedItem(PersonalizationCategory category)
    {
        selectedItem = PersonalizationManager.Instance?.GetCurrentItem(category);
        // Compared by reference, so a tile is marked when it holds the very object the manager
        // returned; an equal copy with the same id would not be.
        foreach (var t in currentItemButtons) t.SetSelected(ReferenceEquals(t.item, selectedItem));
    }

    private void SetTabs()
    {
        foreach (var (b, c) in new[] { (bodyTabButton, PersonalizationCategory.Body), (wheelTabButton, PersonalizationCategory.Wheel), (lineTabButton, PersonalizationCategory.Line), (backgroundTabButton, PersonalizationCategory.Background) })
            if (b?.Owner.GetComponent<UiImage>() is { } img) img.Color = c == currentCategory ? Palette.Gold : Palette.Paper;
    }

    public void UpdateEquippedItemsDisplay()
    {
        var pm = PersonalizationManager.Instance;
        if (pm is null) return;
        if (backgroundIcon is not null)
        {
            var bg = pm.currentBackground;
            // The full icon is preferred and the preview stands in for it. With neither, the image
            // object is switched off on the next line.
            backgroundIcon.Sprite = bg?.icon ?? bg?.previewImage;
            backgroundIcon.Owner.SetActive(backgroundIcon.Sprite is not null);
        }
        // A body or wheel without a preview picture leaves the sprite that is already showing,
        // unlike the background and the line, whose objects are hidden when nothing is there to
        // show.
        if (carIcon is not null && pm.currentBody?.previewImage is { } body) carIcon.Sprite = body;
        if (pm.currentWheel?.previewImage is { } wheel) foreach (var w in wheelIcons) if (w is not null) w.Sprite = wheel;
        if (lineIcon is not null)
        {
            lineIcon.Owner.SetActive(pm.currentLine is not null);
            if (pm.currentLine?.previewImage is { } line) lineIcon.Sprite = line;
        }
    }

    private void OnItemButtonClick(PersonalizationItem skin)
    {
        selectedItem = skin;
        var pm = PersonalizationManager.Instance;
        // A locked skin, or a missing manager, still moves the selection mark below but equips
        // nothing and sends no event.
        if (skin.isUnlocked && pm is not null)
        {
            pm.SelectItem(skin);
            UpdateEquippedItemsDisplay();
            // Built after SelectItem, so the event carries the whole outfit including the new
            // skin. An empty slot gets no key.
            var equipped = new Dictionary<string, string>();
            if (pm.currentBody is not null) equipped["body"] = pm.currentBody.id;
            if (pm.currentWheel is not null) equipped["wheel"] = pm.currentWheel.id;
            if (pm.currentLine is not null) equipped["line"] = pm.currentLine.id;
            if (pm.currentBackground is not null) equipped["background"] = pm.currentBackground.id;
            AnalyticsManager.Instance.TrackEquipPersonalizationClick(equipped);
        }
        foreach (var t in currentItemButtons) t.SetSelected(ReferenceEquals(t.item, selectedItem));
    }

    private void OnLotteryButton()
    {
        if (lotteryUI is not null)
        {
            lotteryUI.Owner.SetActive(true);
            lotteryUI.Show();
        }
        UiKit.Click();
    }

    private void HideOthersForPersonalization()
    {
        if (_hiddenBackup.Count > 0)
        {
            Log.Warning($"[PersonalizationUI] HideOthersForPersonalization 发现 _hiddenBackup 中还有 {_hiddenBackup.Count} 个未恢复的对象，先清空");
            _hiddenBackup.Clear();
        }
        if (hideWhenOpen.Count == 0) { Log.Warning("[PersonalizationUI] hideWhenOpen 列表为空，没有需要隐藏的主界面UI"); return; }
        var handled = new HashSet<SceneObject>();
        foreach (var o in hideWhenOpen)
        {
            if (!o.IsAlive) { Log.Warning("[PersonalizationUI] hideWhenOpen 列表中有 null 对象，跳过"); continue; }
            // A second visit to the same object would record it as already hidden, because the
            // first visit has just deactivated it.
            if (!handled.Add(o)) { Log.Warning("[PersonalizationUI] hideWhenOpen 列表中有重复对象: " + o.Name + "，跳过"); continue; }
            if (!o.ActiveSelf) Log.Warning("[PersonalizationUI] 对象 " + o.Name + " 在隐藏前已是隐藏状态");
            _hiddenBackup.Add((o, o.ActiveSelf));
            o.SetActive(false);
        }
    }

    /// <summary>
    /// Switches on every living object in the list; the saved flag serves the log messages and does
    /// not decide the outcome. Emptying the list at the end makes a repeated call harmless.
    /// </summary>
    private void RestoreOthersAfterClose()
    {
        foreach (var (o, was) in _hiddenBackup)
        {
            if (!o.IsAlive) continue;
            if (!was) Log.Warning("[PersonalizationUI] 对象 " + o.Name + " 原状态是隐藏（False），但这是主界面UI，强制恢复为显示状态");
            o.SetActive(true);
            // An object can have its own flag on and still be invisible when a parent is inactive,
            // which is what this reports.
            if (!o.ActiveInHierarchy) Log.Error("[PersonalizationUI] 对象 " + o.Name + " 恢复后仍未显示（原状态 " + was + "，现状态 " + o.ActiveSelf + "）");
        }
        _hiddenBackup.Clear();
    }
}
