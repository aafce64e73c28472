/*
 * Pins the exact JSON the client exchanges with the server, and the two text rules beside it: how
 * a stage name is encoded for a header and which level ids are valid. Requests are compared as
 * whole strings, so a renamed, reordered or dropped member fails. Answers are read leniently about
 * unknown members but strictly about the outer shape. The cases need no server and share no state.
 */
using System.Text.Json.Nodes;
using ServerIntegration;

namespace Penvale.Game.Tests.ServerIntegration;

public class ProtocolRecordTests
{
    [Fact]
    public void Records_are_written_with_the_wire_names_in_order()
    {
        // Skip and Name are not set here, yet they are expected in the output: members with
        // default values are written, not left out.
        Assert.Equal("""{"Sort":"time","Limit":100,"Skip":0,"Name":""}""",
            ProtocolJson.Write(new LevelListRequest { Sort = "time", Limit = 100 }));
        Assert.Equal("""{"Sort":"popular","Count":50,"Skip":3,"Name":"x"}""",
            ProtocolJson.Write(new LevelDownloadListRequest { Count = 50, Skip = 3, Name = "x" }));
        Assert.Equal("""{"Property":"author","Keyword":"a\"b","StartIndex":2,"Limit":7}""",
            ProtocolJson.Write(new SearchRequest { Property = "author", Keyword = "a\"b", StartIndex = 2, Limit = 7 }));
        // Line endings are normalised on both sides, so the comparison does not depend on the
        // platform's newline.
        Assert.Equal("{\n  \"StageID\": \"abc\",\n  \"Score\": 12.5\n}".ReplaceLineEndings(),
            ProtocolJson.Write(new PlayResultRequest { StageID = "abc", Score = 12.5f }, indented: true).ReplaceLineEndings());
        Assert.Equal("""{"Stage":"abc","Comment":"downvote"}""", ProtocolJson.Write(new VoteRequest { Stage = "abc", Comment = "downvote" }));
        Assert.Equal("""{"PlayerID":"p","StageID":"s"}""", ProtocolJson.Write(new PlayerRecordRequest { PlayerID = "p", StageID = "s" }));
        var upload = new LevelUploadRequest
        {
            PlayerID = "p", levelName = "关卡", author = "a", createTime = "c", publishTime = "2026-01-02 03:04:05",
            uniqueId = "u", isNewLevel = false, existingLevelId = "e", levelData = JsonNode.Parse("""{"levelName":"关卡"}""")!.AsObject(),
        };
        // The version "1.0" comes from the record's default, as the test does not set it. Chinese
        // text stays unescaped, and levelData is nested as an object and not as a quoted string.
        Assert.Equal("""{"PlayerID":"p","levelName":"关卡","author":"a","createTime":"c","publishTime":"2026-01-02 03:04:05","version":"1.0","uniqueId":"u","isNewLevel":false,"existingLevelId":"e","levelData":{"levelName":"关卡"}}""",
            ProtocolJson.Write(upload));
    }

    [Fact]
    public void Answers_are_read_by_name_skipping_unknown_members()
    {
        // "Extra" is no known member and is skipped. Name and AuthorName are missing from the text
        // and stay null, so callers have to expect null there.
        Assert.True(ProtocolJson.TryRead<StageAbstract>("""{"StageID":"s1","FriendlyID":7,"Upvote":2,"Extra":[1],"PlayCount":9}""", out var s, out _));
        Assert.Equal(("s1", 7, 2, 9), (s!.StageID, s.FriendlyID, s.Upvote, s.PlayCount));
        Assert.Null(s.Name);
        Assert.Null(s.AuthorName);
        // The literal null is valid JSON but counts as a failed read, so a true result comes with
        // an object.
        Assert.False(ProtocolJson.TryRead<StageAbstract>("null", out _, out _));
        Assert.False(ProtocolJson.TryRead<StageAbstract>("[]", out _, out var err));
        Assert.NotEmpty(err);
        Assert.True(ProtocolJson.TryRead<List<StageLeaderboardEntry>>("""[{"ID":"r","StageID":"s","PlayerName":"n","CreatedAt":"t","Score":3.5}]""", out var rows, out _));
        Assert.Equal(3.5f, rows![0].Score);
    }

    [Theory]
    [InlineData("a b/c", "a+b%2fc")]
    [InlineData("关", "%e5%85%b3")]
    [InlineData("x\r\ny", "x%0d%0ay")]
    [InlineData("!\"#$%&'+,/:;<=>?@[\\]^`{|}", "%21%22%23%24%25%26%27%2b%2c%2f%3a%3b%3c%3d%3e%3f%40%5b%5c%5d%5e%60%7b%7c%7d")]
    [InlineData("A-z_0.9~()*", "A-z_0.9~()*")]
    public void Stage_name_header_encoding(string name, string header)
    {
        // A space becomes "+", and other characters become lower-case hex of their UTF-8 bytes: 关
        // is e5 85 b3. Letters, digits and - _ . ~ ( ) * stay as they are. Line breaks are encoded
        // too, so a name cannot end the header line.
        Assert.Equal(header, StageNameEncoding.Encode(name));
        Assert.True(StageNameEncoding.TryDecode(header, out var back));
        Assert.Equal(name, back);
    }

    /// <summary>
    /// In order: digits that are not hex, the first two of the three bytes of 关, a raw space that
    /// should have been "+", and an escape cut short.
    /// </summary>
    [Theory]
    [InlineData("%zz")]
    [InlineData("%e5%85")]
    [InlineData("a b")]
    [InlineData("%4")]
    public void Malformed_stage_name_headers_are_refused(string header) =>
        Assert.False(StageNameEncoding.TryDecode(header, out _));

    [Theory]
    [InlineData("abc", true)]
    [InlineData("A-z_09", true)]
    [InlineData("", false)]
    [InlineData("a/b", false)]
    [InlineData("../x", false)]
    [InlineData("a.stage", false)]
    [InlineData("a b", false)]
    [InlineData("a\n", false)]
    [InlineData("ü", false)]
    public void Server_level_ids(string id, bool valid)
    {
        // Valid ids have 1 to 64 characters out of ASCII letters, digits, "-" and "_". The "a\n"
        // case guards against a pattern whose end anchor also matches before a final newline.
        Assert.Equal(valid, ServerLevelIds.IsValid(id));
        Assert.True(ServerLevelIds.IsValid(new string('x', 64)));
        Assert.False(ServerLevelIds.IsValid(new string('x', 65)));
    }
}
