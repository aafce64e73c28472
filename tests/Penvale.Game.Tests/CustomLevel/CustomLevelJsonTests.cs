/*
 * Covers the level document as text, from writing and reading to repair, copying and validation.
 * Sample builds one fixed level that the golden file, round-trip and copy tests share, and
 * Acceptable adjusts it until the validator has no complaint. The validator tests then break one
 * rule at a time from that base. Reading either fills in missing parts or refuses the whole
 * document, and the two groups of input texts show where that line falls.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using CustomLevel;

namespace Penvale.Game.Tests.CustomLevel;

/// <summary>The document's external JSON form: the golden file, round trips, nulls, hostile input and the acceptance rules.</summary>
public sealed class CustomLevelJsonTests
{
    /// <summary>
    /// The path is taken from this source file at compile time, so regenerating the golden file
    /// writes into the source tree.
    /// </summary>
    private static string GoldenPath([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Golden", "level-document.json");

    /// <summary>A level with one of everything the form has: a car and its goal, a spring, Chinese text, the sentinel, odd floats.</summary>
    internal static CustomLevelData Sample()
    {
        // Ids and times are fixed so that the written text is the same on every run. bestInkUsage
        // is left alone and keeps its default of float.MaxValue, the sentinel that the round trip
        // checks.
        var level = new CustomLevelData
        {
            uniqueId = "0b5f6c1e-3d2a-4c6b-9e8f-7a1b2c3d4e5f",
            levelName = "小桥 \"流水\"",
            cameraScalePercent = 150f,
            createTime = "2026-01-02 03:04:05",
            lastModifiedTime = "2026-01-02 03:04:06",
            thumbnailData = "",
            inkAmountPercent = 0.1f,
            carCount = 1,
            status = LevelStatus.Published,
            serverLevelId = "srv-17",
            friendlyId = 42,
        };
        level.statistics.recentPlayers.Add("玩家");
        level.statistics.averageInkUsage = 12.5f;
        // The order of the elements matters to other tests, which address them by index: 0 is the
        // car, 1 its goal line, 2 the spring and 3 the static block. Assigning a whole map to
        // properties, as here, reaches the written lists without PrepareForSerialization, unlike
        // changing an entry in place.
        level.elements.Add(new CustomLevelData.LevelElementData
        {
            elementType = "Car", prefabName = "Car", position = new LevelVector(-13.2f, -9.6f), elementId = "Car_1", customName = "Car_1",
            properties = new() { ["colorIndex"] = "1", ["carIndex"] = "0", ["initialPower"] = "100", ["faceLeft"] = "False" },
        });
        level.elements.Add(new CustomLevelData.LevelElementData
        {
            elementType = "FinalLine", prefabName = "FinalLine", position = new LevelVector(10f, -9.6f), elementId = "FinalLine_1", customName = "FinalLine_1",
            properties = new() { ["carIndex"] = "0" },
        });
        // The position has one very small and one very large float, so both exponent forms appear
        // in the golden text. It lies outside the allowed coordinates, which is why Acceptable
        // moves it.
        level.elements.Add(new CustomLevelData.LevelElementData
        {
            elementType = "Spring", prefabName = "Spring", position = new LevelVector(1e-5f, 3.4028235e38f), rotation = -45.5f,
            elementId = "9a8b7c6d-5e4f-4a3b-2c1d-0e9f8a7b6c5d", customName = "Spring", properties = new() { ["strengthPercent"] = "150" },
        });
        // An element that never had a property map still writes empty lists.
        level.elements.Add(new CustomLevelData.LevelElementData { elementType = "StaticBlock", prefabName = "StaticBlock", elementId = "b1", customName = "StaticBlock" });
        return level;
    }

    [Fact]
    public void The_written_form_matches_the_golden_file_and_reads_back_to_the_same_text()
    {
        // Line endings are made equal on both sides, so the comparison does not depend on the
        // platform or on how the golden file was checked out.
        string written = Sample().ToJson().ReplaceLineEndings("\n");
        // With the variable set to "1" the golden file is overwritten before it is read, so that
        // run compares the new text with itself. Use it only after an intended change of the
        // format, and check the difference in the file.
        if (Environment.GetEnvironmentVariable("PENVALE_WRITE_GOLDEN") == "1") File.WriteAllText(GoldenPath(), written + "\n");
        string golden = File.ReadAllText(GoldenPath()).ReplaceLineEndings("\n").TrimEnd('\n');
        Assert.Equal(golden, written);

        // Writing what was read must give the same text again, so a member that is written but not
        // read back shows up here as a difference.
        var back = CustomLevelData.FromJson(golden)!;
        Assert.Equal(golden, back.ToJson().ReplaceLineEndings("\n"));
        Assert.Equal(float.MaxValue, back.bestInkUsage);
        Assert.Equal(3.4028235e38f, back.elements[2].position.y);
        Assert.Equal(1e-5f, back.elements[2].position.x);
        Assert.Equal(0.1f, back.inkAmountPercent);
        Assert.Equal("150", back.elements[2].properties["strengthPercent"]);
        Assert.Empty(back.elements[3].properties);
        Assert.Equal(LevelStatus.Published, back.status);
        // The compact form is the same document.
        Assert.Equal(golden, CustomLevelData.FromJson(back.ToJson(indented: false))!.ToJson().ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData(3.4028235e38f, "3.4028235E+38")]
    [InlineData(-13.2f, "-13.2")]
    [InlineData(100f, "100")]
    [InlineData(1e-5f, "1E-05")]
    public void Floats_use_the_shortest_round_trip_form(float value, string text)
    {
        Assert.Equal(text, CustomLevelJson.FormatFloat(value));
        // The text must also be a valid JSON number that parses to exactly the same float, so no
        // precision is lost.
        Assert.Equal(value, JsonDocument.Parse(text).RootElement.GetSingle());
    }

    [Fact]
    public void The_save_document_writes_levels_in_the_same_form()
    {
        var level = Sample();
        // Levels inside the save document pass through the engine's serializer, not ToJson. The
        // text must be identical apart from the list brackets, so a change to one path that misses
        // the other fails here.
        string inside = Penvale.Engine.Json.Serialize(new List<CustomLevelData> { level }, indented: false);
        Assert.Equal("[" + level.ToJson(indented: false) + "]", inside);
        var back = Penvale.Engine.Json.Deserialize<List<CustomLevelData>>(inside)!;
        Assert.Equal(level.ToJson(), back[0].ToJson());
    }

    /// <summary>
    /// The rows cover nulls for whole sections, a null element and null position, a null key list
    /// beside a filled value list, and unknown members at the root and in an element.
    /// </summary>
    [Theory]
    [InlineData("""{"elements":null,"settings":null,"statistics":null,"levelName":null}""")]
    [InlineData("""{"elements":[null,{"elementType":"Car","serializedProperties":null,"position":null}]}""")]
    [InlineData("""{"elements":[{"elementType":"Car","serializedProperties":{"keys":null,"values":["x"]}}],"statistics":{"recentPlayers":null}}""")]
    [InlineData("""{"unknown":{"deep":[1,2,3]},"levelName":"x","elements":[{"elementType":"Spring","extra":true}]}""")]
    public void Nulls_and_unknown_members_read_as_missing_and_the_document_still_stores(string text)
    {
        var d = CustomLevelData.FromJson(text);
        Assert.NotNull(d);
        Assert.NotNull(d!.elements);
        Assert.NotNull(d.settings);
        Assert.True(d.settings.allowRating);
        Assert.NotNull(d.statistics.recentPlayers);
        // A null entry left in the list would fail this check, so the reader has to drop or
        // replace it.
        Assert.All(d.elements, e => Assert.NotNull(e.serializedProperties));
        Assert.Equal(100f, d.cameraScalePercent);
        d.PrepareForSerialization();
        // Nothing is written as null, and the written form reads back.
        string again = d.ToJson();
        // This searches the whole text, which works because no name or string in these documents
        // contains the word "null".
        Assert.DoesNotContain("null", again);
        Assert.NotNull(CustomLevelData.FromJson(again));
    }

    /// <summary>
    /// Unlike a null or unknown member, a value of the wrong kind or range rejects the whole
    /// document. 1e39 is above the largest float, about 3.4e38, and -1e400 is beyond even a double.
    /// Numbers given as strings are refused too, as are a status outside the enum, a root that is
    /// an array and text that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{"cameraScalePercent":1e39}""", "cameraScalePercent")]
    [InlineData("""{"cameraScalePercent":"NaN"}""", "cameraScalePercent")]
    [InlineData("""{"inkAmountPercent":"-Infinity"}""", "inkAmountPercent")]
    [InlineData("""{"elements":[{"position":{"x":1,"y":-1e400}}]}""", "elements[0].position.y")]
    [InlineData("""{"bestInkUsage":"abc"}""", "bestInkUsage")]
    [InlineData("""{"levelName":5}""", "levelName")]
    [InlineData("""{"status":9}""", "status")]
    [InlineData("""{"elements":{"a":1}}""", "elements")]
    [InlineData("""[1,2]""", "object")]
    [InlineData("""{"levelName":"x" """, "not JSON")]
    public void Hostile_numbers_and_wrong_kinds_refuse_the_document_saying_where(string text, string where)
    {
        // A refusal gives no level at all, never a half-read one, and the error names the path of
        // the bad value, such as elements[0].position.y.
        Assert.False(CustomLevelJson.TryRead(text, out var level, out var error));
        Assert.Null(level);
        Assert.Contains(where, error);
    }

    [Fact]
    public void Size_element_count_and_depth_are_capped()
    {
        // The name alone is as long as the whole document may be, so the surrounding braces and
        // member name push the text over the cap.
        string big = "{\"levelName\":\"" + new string('a', CustomLevelLimits.MaxDocumentChars) + "\"}";
        Assert.False(CustomLevelJson.TryRead(big, out _, out var error));
        Assert.Contains("characters", error);

        string many = "{\"elements\":[" + string.Join(",", Enumerable.Repeat("{}", CustomLevelLimits.MaxElements + 1)) + "]}";
        Assert.False(CustomLevelJson.TryRead(many, out _, out error));
        Assert.Contains("elements", error);
        // Exactly MaxElements is still accepted; the refusal above starts at one more.
        string enough = "{\"elements\":[" + string.Join(",", Enumerable.Repeat("{}", CustomLevelLimits.MaxElements)) + "]}";
        Assert.True(CustomLevelJson.TryRead(enough, out _, out _));

        // The 64 arrays sit inside the root object, so the nesting is 65 deep. The brackets
        // balance and unknown members are normally ignored, which leaves depth as the reason for
        // the refusal.
        string deep = "{\"x\":" + string.Concat(Enumerable.Repeat("[", 64)) + string.Concat(Enumerable.Repeat("]", 64)) + "}";
        Assert.False(CustomLevelJson.TryRead(deep, out _, out _));
    }

    [Fact]
    public void Repair_clamps_strength_and_power_resets_scale_and_ink_and_keeps_positions_inside()
    {
        var d = CustomLevelData.FromJson("""
            {"cameraScalePercent":500,"inkAmountPercent":0,"elements":[
              {"elementType":"Spring","serializedProperties":{"keys":["strengthPercent"],"values":["900"]}},
              {"elementType":"AccelerateBlock","serializedProperties":{"keys":["strengthPercent"],"values":["1"]}},
              {"elementType":"Car","position":{"x":99999,"y":-99999},"serializedProperties":{"keys":["initialPower"],"values":["abc"]}},
              {"elementType":"Car","serializedProperties":{"keys":["initialPower"],"values":["-5.5"]}}]}
            """)!;
        // Repair uses two methods. Scale 500 and ink 0 are reset to 100, and so is the power
        // "abc", which is not a number. Readable element values move to the nearest bound instead:
        // strength 900 becomes 200 and 1 becomes 10, power -5.5 becomes 0, and each coordinate
        // stops at MaxCoordinate with its sign kept.
        d.ValidateAndFixData();
        Assert.Equal(100f, d.cameraScalePercent);
        Assert.Equal(100f, d.inkAmountPercent);
        Assert.Equal("200", d.elements[0].properties["strengthPercent"]);
        Assert.Equal("10", d.elements[1].properties["strengthPercent"]);
        Assert.Equal("100", d.elements[2].properties["initialPower"]);
        Assert.Equal("0", d.elements[3].properties["initialPower"]);
        Assert.Equal(new LevelVector(CustomLevelLimits.MaxCoordinate, -CustomLevelLimits.MaxCoordinate), d.elements[2].position);
        Assert.Equal("200", d.elements[0].serializedProperties!.values[0]); // prepared for writing too
        Assert.NotEqual("", d.lastModifiedTime);

        // The stamp must stay as it was when nothing needed repair, since a newer lastModifiedTime
        // would make an earlier test pass count as stale.
        var fine = Acceptable();
        fine.ValidateAndFixData();
        Assert.Equal("2026-01-02 03:04:06", fine.lastModifiedTime); // nothing to repair, no new stamp
    }

    [Fact]
    public void A_deep_copy_shares_nothing_and_carries_unprepared_properties()
    {
        var level = Sample();
        level.elements[0].properties["colorIndex"] = "3"; // changed in place, not prepared
        // The copy must take the in-memory map, not just the written lists, or the colour changed
        // in place would come back as "1".
        var copy = level.DeepCopy();
        Assert.Equal("3", copy.elements[0].properties["colorIndex"]);
        // The changes reach into the map, the element, the element list and the statistics list,
        // because a copy could share any one of these with its source.
        copy.elements[0].properties["colorIndex"] = "2";
        copy.elements[0].position = new LevelVector(5f, 5f);
        copy.elements.RemoveAt(1);
        copy.statistics.recentPlayers.Clear();
        Assert.Equal("3", level.elements[0].properties["colorIndex"]);
        Assert.Equal(new LevelVector(-13.2f, -9.6f), level.elements[0].position);
        Assert.Equal(4, level.elements.Count);
        Assert.Single(level.statistics.recentPlayers);
    }

    /// <summary>
    /// Gives a fresh level that passes the validator. The sample's ink of 0.1 percent is under the
    /// minimum of 1 and its spring lies out of bounds, so both are replaced.
    /// </summary>
    private static CustomLevelData Acceptable()
    {
        var level = Sample();
        level.inkAmountPercent = 100f;
        level.elements[2].position = new LevelVector(2f, 3f); // the sample's far position tests the float form only
        return level;
    }

    /// <summary>
    /// Each row has a label for the test output, a change that breaks the acceptable level, and a
    /// piece of text that must appear in the reported problem. The changes rely on the sample's
    /// element order; removing index 1, for example, takes away the car's goal line.
    /// </summary>
    public static TheoryData<string, Action<CustomLevelData>, string> Breaks => new()
    {
        { "bad id", l => l.uniqueId = "ABC", "uniqueId" },
        { "empty name", l => l.levelName = "  ", "levelName" },
        { "long name", l => l.levelName = new string('x', CustomLevelLimits.MaxNameLength + 1), "levelName" },
        { "scale", l => l.cameraScalePercent = 20f, "cameraScalePercent" },
        { "ink", l => l.inkAmountPercent = float.NaN, "inkAmountPercent" },
        { "unknown type", l => l.elements[3].elementType = l.elements[3].prefabName = "Bomb", "unknown type" },
        { "far away", l => l.elements[3].position = new LevelVector(0f, 20_000f), "outside" },
        { "duplicate id", l => l.elements[3].elementId = l.elements[2].elementId, "repeats" },
        { "no goal", l => l.elements.RemoveAt(1), "goal line" },
        { "car count", l => l.carCount = 2, "carCount" },
        { "colour", l => l.elements[0].properties = new() { ["colorIndex"] = "4", ["carIndex"] = "0" }, "colorIndex" },
        { "power", l => l.elements[0].properties = new() { ["colorIndex"] = "1", ["carIndex"] = "0", ["initialPower"] = "500" }, "initialPower" },
        { "strength", l => l.elements[2].properties = new() { ["strengthPercent"] = "5" }, "strengthPercent" },
        { "thumbnail", l => l.thumbnailData = "not base64!", "thumbnailData" },
        { "big preview", l => l.thumbnailData = Png(CustomLevelLimits.PreviewWidth + 1, 10), "preview" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void The_validator_names_each_broken_rule(string _, Action<CustomLevelData> breakIt, string expected)
    {
        // The base level has to be clean first, or a problem found later might not come from the
        // change under test.
        Assert.Empty(CustomLevelValidator.Validate(Acceptable()));
        var level = Acceptable();
        breakIt(level);
        var problems = CustomLevelValidator.Validate(level);
        // One matching problem is enough; a change may cause others as well, so their number is
        // not checked.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_validator_reads_text_and_accepts_a_preview_of_the_fixed_size()
    {
        var level = Acceptable();
        // A preview of exactly the fixed width and height passes, while the "big preview" row is
        // one pixel too wide and fails.
        level.thumbnailData = Png(CustomLevelLimits.PreviewWidth, CustomLevelLimits.PreviewHeight);
        Assert.Empty(CustomLevelValidator.Validate(level.ToJson(), out var read));
        Assert.NotNull(read);
        // Text that cannot be read comes back as a list of problems, not as an exception, so
        // callers have one kind of result to handle.
        Assert.NotEmpty(CustomLevelValidator.Validate("{\"cameraScalePercent\":1e99}", out _));
    }

    /// <summary>The header of a PNG picture of the given size (enough for the size check).</summary>
    private static string Png(int width, int height)
    {
        // The fixed start fills bytes 0 to 15, the width follows at 16 and the height at 20, both
        // big-endian as PNG requires. The remaining bytes stay zero and there is no image data, so
        // this serves only checks that stop at the header.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return Convert.ToBase64String(bytes);
    }
}
