/*
 * Fills one row of the level list and decides what a click on it does. SetData clears the row,
 * writes the texts, shows the thumbnail and connects the button; OnClick then either flips the
 * tick or opens the level, depending on the delete mode of the list it was given. Rows are reused
 * by LevelItemObjectPool, which calls ResetData when a row is handed back, so state tied to one
 * level has to be cleared there.
 */
using System.Globalization;
using Penvale.Engine;
using Services;
using Penvale.Engine.UI;

namespace CustomLevel;

/// <summary>One row of the player's level list: preview, name, best ink, plays and date; in delete mode a tick box.</summary>
public sealed class LevelItem : Component
{
    public RawImage? previewImage;
    public UiText? titleText, scoreText, playCountText, createTimeText;
    public Button? mainButton;
    public Toggle? selectToggle;
    public CustomLevelData? data;
    public CustomLevelSelect? select;
    private Texture? loaded;

    public bool IsSelected => selectToggle is not null && selectToggle.IsOn;
    public CustomLevelData? GetData() => data;

    /// <summary>
    /// float.MaxValue marks a level without a best result and gives the unfinished text; a usage of
    /// 12.34 is shown as 12.3.
    /// </summary>
    public static string ScoreText(CustomLevelData l) =>
        l.bestInkUsage == float.MaxValue ? CustomLevelTexts.Get("未完成") : CustomLevelTexts.Format("最佳: {0:F1}", l.bestInkUsage);

    /// <summary>
    /// Keeps the first ten characters, so a 19-character date and time loses its time part; a
    /// shorter text stays whole and null becomes empty.
    /// </summary>
    public static string DateText(CustomLevelData l) => (l.createTime ?? "").Length > 10 ? l.createTime![..10] : l.createTime ?? "";

    public void SetData(CustomLevelData levelData, CustomLevelSelect levelSelect)
    {
        // Comes first because a reused row may still hold another level's listeners, tick and
        // picture.
        ResetData();
        data = levelData;
        select = levelSelect;
        var texts = LocaleRefresh.On(Owner);
        texts.Write(titleText, () => levelData.levelName);
        texts.Write(createTimeText, () => DateText(levelData));
        texts.Write(playCountText, () => CustomLevelTexts.Format("游玩: {0}", levelData.playCount));
        texts.Write(scoreText, () => ScoreText(levelData));
        ShowThumbnail(levelData.thumbnailData);
        if (mainButton is null) { Log.Error("[LevelItem] mainButton 为 null，无法绑定点击事件 - 关卡: " + levelData.levelName); return; }
        mainButton.OnClick.RemoveAllListeners();
        mainButton.OnClick.AddListener(OnClick);
    }

    private void ShowThumbnail(string? base64)
    {
        if (previewImage is null) return;
        previewImage.Texture = null;
        // Grey is set before the early exits, so a missing or undecodable picture leaves a grey
        // box; only a decoded texture turns the colour to white.
        previewImage.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        if (string.IsNullOrEmpty(base64)) return;
        try
        {
            var bytes = Convert.FromBase64String(base64);
            var tex = PreviewPicture.Decode(bytes);
            if (tex is null) return;
            loaded = tex;
            previewImage.Texture = tex;
            previewImage.Color = Color.White;
        }
        catch (FormatException ex) { Log.Warning("[LevelItem] 从thumbnailData加载缩略图失败: " + ex.Message); }
    }

    public void SetDeleteMode(bool active)
    {
        if (selectToggle is null) { Log.Error("[LevelItem] selectToggle 为 null，无法设置删除模式"); return; }
        selectToggle.Owner.SetActive(active);
        // Unticks on entering and on leaving delete mode, so no choice carries over to the next
        // time.
        selectToggle.SetIsOnWithoutNotify(false);
    }

    public void SetSelected(bool selected) => selectToggle?.SetIsOnWithoutNotify(selected);

    public void ResetData()
    {
        data = null;
        // Replaces the text functions too, since those from SetData still refer to the former
        // level.
        foreach (var t in new[] { titleText, scoreText, playCountText, createTimeText }) LocaleRefresh.On(Owner).Write(t, () => "");
        if (selectToggle is not null) { selectToggle.Owner.SetActive(false); selectToggle.SetIsOnWithoutNotify(false); }
        mainButton?.OnClick.RemoveAllListeners();
        if (previewImage is not null) previewImage.Texture = null;
        loaded = null;
    }

    private void OnClick()
    {
        if (select is null) { Log.Error("[LevelItem] select 为 null，无法判断删除模式状态"); return; }
        if (data is null) return;
        if (select.IsDeleteMode)
        {
            if (selectToggle is null) { Log.Error("[LevelItem] selectToggle 为 null，无法切换选中状态"); return; }
            // Sets IsOn, not the silent setter used elsewhere here, because this change is the
            // player's own and listeners should hear of it.
            selectToggle.IsOn = !selectToggle.IsOn;
            return;
        }
        select.OpenLevel(data);
    }
}
