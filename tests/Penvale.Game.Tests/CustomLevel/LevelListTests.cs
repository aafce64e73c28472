/*
 * Drives the level list screen as a player would: each test creates a SessionHost, puts levels
 * straight into CustomLevelManager with Stored, then loads the list scene through OpenList and
 * clicks its buttons or calls its methods. The levels have to be stored before the list opens,
 * because the rows are checked without any reload. The store and the test share the same level
 * objects, so a change made after saving is visible to the list. Server deletion is replaced by a
 * delegate whose answers the test releases one at a time.
 */
using CustomLevel;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Session;

namespace Penvale.Game.Tests.CustomLevel;

/// <summary>The player's level list: rows, tabs, search, opening, and deleting with the server's answers.</summary>
public sealed class LevelListTests
{
    /// <summary>
    /// Returns the very object the store now holds, not a copy, so a test can go on setting fields
    /// on it after the save.
    /// </summary>
    private static CustomLevelData Stored(string name, LevelStatus status = LevelStatus.Unpublished, string serverId = "")
    {
        var l = new CustomLevelData { levelName = name, status = status, serverLevelId = serverId, createTime = "2025-03-04 10:11:12" };
        CustomLevelManager.Instance.SaveCustomLevel(l);
        return l;
    }

    /// <summary>
    /// Writes the return key first, because the list scene reads it to choose its panel, and the
    /// wait below ends only once the local panel is showing.
    /// </summary>
    private static CustomLevelSelect OpenList(SessionHost h)
    {
        h.Store.SetString(PlayerMadeRoutes.ReturnToPanelKey, PlayerMadeRoutes.CustomPanel);
        h.Engine.Scenes.LoadAsync(PlayerMadeRoutes.ListScene);
        h.RunUntil(() => SceneObject.FindObjectOfType<CustomLevelSelect>() is { ShowsLocalPanel: true }, 60);
        h.Frames(2);
        return SceneObject.FindObjectOfType<CustomLevelSelect>()!;
    }

    [Fact]
    public void Rows_show_the_levels_of_the_tab_and_the_search_finds_within_it()
    {
        using var h = new SessionHost();
        var a = Stored("Bridge");
        // Set after saving on purpose: the row still shows it, rounded to one decimal, so 12.345
        // becomes 12.3.
        a.bestInkUsage = 12.345f;
        a.playCount = 3;
        Stored("Ramp");
        Stored("Shared", LevelStatus.Published, "s1");
        Stored("Downloaded", LevelStatus.ServerDownloaded, "s2");
        var list = OpenList(h);
        // The list opens on the unpublished tab, so the published and the downloaded level are
        // left out and the other two keep their stored order.
        Assert.Equal(new[] { "Bridge", "Ramp" }, list.Rows.Select(r => r.titleText!.Text));
        var row = list.Rows[0];
        Assert.Equal(("最佳: 12.3", "游玩: 3", "2025-03-04"), (row.scoreText!.Text, row.playCountText!.Text, row.createTimeText!.Text));
        Assert.Equal("未完成", list.Rows[1].scoreText!.Text);

        h.Click(list.publishedButton!);
        Assert.Equal(new[] { "Shared" }, list.Rows.Select(r => r.titleText!.Text));
        // The search runs inside the published tab, and the empty-state text must repeat the term
        // that found nothing.
        list.SearchCustomLevels("zzz");
        Assert.Empty(list.Rows);
        Assert.Contains("zzz", list.emptyStateText!.Text);
        h.Click(list.unpublishedButton!);
        // Upper-case "RAM" finds "Ramp", so matching ignores case and accepts part of a name.
        list.SearchCustomLevels("RAM");
        Assert.Equal(new[] { "Ramp" }, list.Rows.Select(r => r.titleText!.Text));
    }

    [Fact]
    public void A_row_opens_its_level_in_the_editor_and_create_opens_an_empty_one()
    {
        using var h = new SessionHost();
        var level = Stored("Mine");
        var list = OpenList(h);
        h.Click(list.Rows[0].mainButton!);
        h.RunUntil(() => SceneObject.FindObjectOfType<CustomLevelEditor>() is { levelRoot: not null }, 60);
        h.Frames(2);
        var editor = SceneObject.FindObjectOfType<CustomLevelEditor>()!;
        Assert.Equal(level.uniqueId, editor.GetCurrentLevelData().uniqueId);
        // The list's rows went with its scene, quietly.
        Assert.DoesNotContain(h.Logs.Lines, l => l.Contains("Exception in", StringComparison.Ordinal));
        // Same id but another object: the editor works on a copy, so edits can't reach the store
        // until they are saved.
        Assert.NotSame(level, editor.GetCurrentLevelData());

        // Leaving without saving leaves the stored level as it was.
        editor.SetMode(CustomLevelEditor.EditorMode.PlaceStaticBlock);
        editor.PlaceElement(new System.Numerics.Vector2(0, -3));
        // The unsaved change is what makes the exit button ask first, hence the click on
        // ConfirmButton after it.
        Assert.True(editor.HasUnsavedChanges);
        h.Click(CustomLevelEditorUI.Instance!.exitButton!);
        h.Click(h.ButtonNamed("ConfirmButton"));
        h.RunUntil(() => h.SceneName == PlayerMadeRoutes.ListScene, 60);
        h.Frames(2);
        Assert.DoesNotContain(CustomLevelManager.Instance.GetCustomLevelById(level.uniqueId)!.elements, e => e.elementType == "StaticBlock");

        list = SceneObject.FindObjectOfType<CustomLevelSelect>()!;
        Assert.True(list.ShowsLocalPanel);
        h.Click(list.createButton!);
        h.RunUntil(() => SceneObject.FindObjectOfType<CustomLevelEditor>() is { levelRoot: not null }, 60);
        h.Frames(2);
        Assert.NotEqual(level.uniqueId, SceneObject.FindObjectOfType<CustomLevelEditor>()!.GetCurrentLevelData().uniqueId);
    }

    [Fact]
    public void Deleting_keeps_every_level_the_server_did_not_delete_and_a_second_confirm_starts_nothing()
    {
        // The server id doubles as the scripted answer: "ok" succeeds, and a number fails with
        // that number as its code. "Local" has no server id and must be deleted without a call.
        using var h = new SessionHost();
        Stored("Local");
        Stored("Gone", LevelStatus.Published, "ok");
        Stored("Missing", LevelStatus.Published, "404");
        Stored("Refused", LevelStatus.Published, "403");
        Stored("Down", LevelStatus.Published, "0");
        var list = OpenList(h);
        var calls = new List<string>();
        Action? pending = null;
        list.serverDelete = (id, ok, fail) =>
        {
            calls.Add(id);
            // Answers come later, as the network's do.
            pending = () =>
            {
                // The message names a 403 whatever the code is, so the test fails if the list
                // judges by text instead of by the number.
                if (id == "ok") ok();
                else fail(new OnlineCallFailure(int.Parse(id), "message text that says 权限 or HTTP 403 means nothing here"));
            };
        };
        var all = CustomLevelManager.Instance.GetOwnLevels();
        list.DeleteLevels(all);
        list.DeleteLevels(all); // ignored while the first run waits
        Assert.True(list.IsDeleting);
        // Clears pending before answering, because an answer can start the next deletion at once
        // and set pending again; clearing afterwards would drop that call and end the loop early.
        while (pending is { } answer) { pending = null; answer(); }
        Assert.Equal(new[] { "ok", "404", "403", "0" }, calls);
        Assert.False(list.IsDeleting);
        // A 404 counts as deleted, since the server no longer has the level. 403 and 0 leave the
        // level in the store.
        Assert.Equal(new[] { "Refused", "Down" }, CustomLevelManager.Instance.GetOwnLevels().Select(l => l.levelName));
        h.Frames(2);
        var message = SceneObject.FindObjectsOfType<UiText>().Select(t => t.Text).First(t => t.Contains("成功删除"));
        // Three are Local, Gone and Missing.
        Assert.Contains("成功删除 3 个关卡", message);
        Assert.Contains("Refused", message);
        Assert.DoesNotContain("本地数据已删除", message);
    }
}
