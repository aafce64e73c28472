/*
 * Checks the level document's own behaviour: the member order it writes, the defaults it fills in,
 * id numbering, camera and ink rules, play statistics and when a level may be published. Element
 * properties live in two places, an in-memory map and the key and value lists that are written,
 * and PrepareForSerialization carries the first into the second. Several tests depend on whether
 * that step has run.
 */
using System.Text.Json;
using CustomLevel;
using System.Numerics;

namespace Penvale.Game.Tests.CustomLevel;

public sealed class CustomLevelDataTests
{
    /// <summary>
    /// Names come back in document order, so comparing the array checks the order and also that no
    /// extra member is written.
    /// </summary>
    private static string[] Members(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void A_new_document_writes_every_member_in_order_and_nothing_in_memory_only()
    {
        var level = new CustomLevelData();
        level.elements.Add(new CustomLevelData.LevelElementData { elementType = "Spring", prefabName = "Spring" });
        level.elements[0].properties["strengthPercent"] = "100";
        level.statistics.elementUsageCount["Spring"] = 1;
        using var doc = JsonDocument.Parse(level.ToJson());
        var root = doc.RootElement;
        Assert.Equal(new[]
        {
            "uniqueId", "levelName", "startPoint", "endPoint", "cameraScalePercent", "elements", "author", "createTime",
            "lastModifiedTime", "bestInkUsage", "thumbnailData", "playCount", "settings", "inkAmountPercent", "carCount",
            "statistics", "hasPassedTest", "lastTestPassedTime", "status", "serverLevelId", "friendlyId",
        }, Members(root));
        Assert.Equal(new[] { "elementType", "position", "rotation", "prefabName", "serializedProperties", "elementId", "layer", "customName" }, Members(root.GetProperty("elements")[0]));
        // The map was changed in place and not prepared: the written properties are still empty.
        Assert.Equal(0, root.GetProperty("elements")[0].GetProperty("serializedProperties").GetProperty("keys").GetArrayLength());
        Assert.Equal(new[] { "isPublic", "allowRating", "allowComments", "timeLimit", "maxInkUsage", "cameraBoundsMin", "cameraBoundsMax" }, Members(root.GetProperty("settings")));
        Assert.Equal(-10f, root.GetProperty("settings").GetProperty("cameraBoundsMin").GetProperty("x").GetSingle());
        Assert.Equal(new[] { "totalPlays", "totalCompletions", "averageCompletionTime", "averageInkUsage", "recentPlayers" }, Members(root.GetProperty("statistics")));
        Assert.Equal(new[] { "x", "y" }, Members(root.GetProperty("startPoint")));
        // float.MaxValue is the best ink usage of a level with no plays yet; any real result is
        // lower and replaces it.
        Assert.Equal(float.MaxValue, root.GetProperty("bestInkUsage").GetSingle());
        Assert.Equal(0, root.GetProperty("status").GetInt32());
        Assert.Equal("我的关卡", root.GetProperty("levelName").GetString());

        // Without this call the strength set in place above would be missing after the round trip.
        level.PrepareForSerialization();
        var back = CustomLevelData.FromJson(level.ToJson(indented: false))!;
        Assert.Equal("100", back.elements[0].properties["strengthPercent"]);
        Assert.Equal(float.MaxValue, back.bestInkUsage);
    }

    [Fact]
    public void A_sparse_document_reads_with_defaults()
    {
        // The settings object is present but names only isPublic, so allowRating must keep its
        // default of true instead of falling to false.
        var d = CustomLevelData.FromJson("""{"levelName":"x","status":2,"elements":[{"elementType":"Car"}],"settings":{"isPublic":true}}""")!;
        Assert.Equal(LevelStatus.Published, d.status);
        Assert.Equal(100f, d.cameraScalePercent);
        Assert.True(d.settings.isPublic);
        Assert.True(d.settings.allowRating);
        Assert.Empty(d.elements[0].properties);
        Assert.NotNull(d.statistics.recentPlayers);
        // Text that is not JSON gives null, not an exception.
        Assert.Null(CustomLevelData.FromJson("{nope"));
    }

    [Fact]
    public void Property_lists_restore_skipping_empty_keys_with_the_later_duplicate_winning()
    {
        // Keys and values pair by index: "a" takes "1", the empty key is dropped with its "2", the
        // second "a" overwrites with "3", and "b" has no value left, so it is dropped too.
        var s = new SerializableStringDictionary { keys = new() { "a", "", "a", "b" }, values = new() { "1", "2", "3" } };
        Assert.Equal(new Dictionary<string, string> { ["a"] = "3" }, s.ToDictionary());
    }

    [Fact]
    public void Ids_are_renumbered_for_cars_and_goal_lines_and_kept_for_others()
    {
        var d = new CustomLevelData();
        // Cars and goal lines are counted separately, in list order. The first car loses its "old"
        // id for Car_1 and the later one becomes Car_2 despite the elements between them. Other
        // types keep an id they have and get a new GUID only when it is empty.
        foreach (var (type, id) in new[] { ("Car", "old"), ("StaticBlock", ""), ("FinalLine", ""), ("Car", ""), ("Spring", "x") })
            d.elements.Add(new CustomLevelData.LevelElementData { elementType = type, elementId = id });
        d.GenerateElementId();
        Assert.Equal("Car_1", d.elements[0].elementId);
        Assert.True(Guid.TryParseExact(d.elements[1].elementId, "D", out _));
        Assert.Equal(36, d.elements[1].elementId.Length);
        Assert.Equal("FinalLine_1", d.elements[2].customName);
        Assert.Equal("Car_2", d.elements[3].elementId);
        Assert.Equal("x", d.elements[4].elementId);
    }

    /// <summary>
    /// The default start (-13.2, -9.6) grows with the scale, which is held to 50 to 200 percent:
    /// 150 gives -19.8, 30 counts as 50 and gives -6.6, 250 counts as 200 and gives -26.4. The ink
    /// amount is half the percentage, so 100 gives 50; 0.5 percent counts as 1 and gives 0.5. From
    /// 200 percent up the amount is -1, which means unlimited.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, -13.2f, -9.6f, 50f, "50")]
    [InlineData(150f, 1f, -19.8f, -14.4f, 0.5f, "0")] // halves go to the even neighbour
    [InlineData(30f, 0.5f, -6.6f, -4.8f, 0.5f, "0")]
    [InlineData(100f, 200f, -13.2f, -9.6f, -1f, "无限")]
    [InlineData(250f, 250f, -26.4f, -19.2f, -1f, "无限")]
    public void Camera_and_ink_rules(float scale, float ink, float startX, float startY, float amount, string display)
    {
        // A start point this close to zero still counts as unset, so the scaled default is
        // returned.
        var d = new CustomLevelData { cameraScalePercent = scale, inkAmountPercent = ink, startPoint = new Vector2(0.000001f, 0) };
        Assert.Equal(startX, d.GetActualStartPoint().x, 4);
        Assert.Equal(startY, d.GetActualStartPoint().y, 4);
        Assert.Equal(-startX, d.GetActualEndPoint().x, 4);
        Assert.Equal(amount, d.GetActualInkAmount(), 4);
        Assert.Equal(display, d.GetInkAmountDisplayText());
        d.ValidateAndFixData();
        Assert.InRange(d.cameraScalePercent, 50f, 200f);
        Assert.InRange(d.inkAmountPercent, 1f, 200f);
        // Repair treats an out-of-range scale differently from the position getters: it resets to
        // 100 instead of moving to the nearest bound.
        if (scale < 50 || scale > 200) Assert.Equal(100f, d.cameraScalePercent);
    }

    [Fact]
    public void Statistics_and_publishability()
    {
        var d = new CustomLevelData();
        // The arguments are ink, time and completion. Two plays average to (30 + 50) / 2 = 40 ink
        // and (10 + 20) / 2 = 15 time, and the best ink is the lower one, 30.
        d.UpdatePlayStatistics(30f, 10f, true);
        d.UpdatePlayStatistics(50f, 20f, true);
        Assert.Equal(2, d.playCount);
        Assert.Equal(40f, d.statistics.averageInkUsage);
        Assert.Equal(15f, d.statistics.averageCompletionTime);
        Assert.Equal(30f, d.bestInkUsage);

        Assert.False(d.CanBePublished()); // never completed
        d.hasPassedTest = true;
        // A test pass at the same second as the last change still counts. One second of later
        // editing makes it stale, and a level already published is refused even with a valid pass.
        d.lastTestPassedTime = d.lastModifiedTime = "2025-06-03 10:00:00";
        Assert.True(d.CanBePublished());
        d.lastModifiedTime = "2025-06-03 10:00:01";
        Assert.False(d.CanBePublished());
        d.lastModifiedTime = "2025-06-03 10:00:00";
        d.status = LevelStatus.Published;
        Assert.False(d.CanBePublished());
    }
}
