using Penvale.Server.Api;
using Penvale.Server.Tests.Support;

namespace Penvale.Server.Tests;

/// <summary>The cross-promotion list served from the file a setting names.</summary>
public class PromotionManifestTests
{
    [Fact]
    public async Task The_list_is_served_in_order_with_its_three_members_and_is_absent_without_the_setting()
    {
        var file = Path.GetTempFileName();
        try
        {
            await File.WriteAllTextAsync(file, """
                [{"REPName":"桥 Bridges","REPURL":"https://127.0.0.1/a","ImageURL":"http://127.0.0.1/a.png","extra":1},
                 {"ImageURL":"https://127.0.0.1/b.png","REPName":"B","REPURL":"https://127.0.0.1/b"}]
                """);
            await using var s = await RunningServer.StartAsync(TestDatabases.Sqlite, o => o.PromotionManifest = file);
            var reply = await s.GetAsync(s.Settings.ApiPort, PromotionManifest.Path);
            Assert.Equal((200, "application/json"), (reply.Status, reply.ContentType));
            Assert.Equal("""[{"REPName":"桥 Bridges","REPURL":"https://127.0.0.1/a","ImageURL":"http://127.0.0.1/a.png"},{"REPName":"B","REPURL":"https://127.0.0.1/b","ImageURL":"https://127.0.0.1/b.png"}]""", reply.Body);
        }
        finally { File.Delete(file); }

        var plain = await SharedServers.Get(TestDatabases.Sqlite);
        Assert.Equal(404, (await plain.GetAsync(plain.Settings.ApiPort, PromotionManifest.Path)).Status);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("not json")]
    [InlineData("""[{"REPName":"x","REPURL":"javascript:alert(1)","ImageURL":"https://127.0.0.1/i.png"}]""")]
    [InlineData("""[{"REPName":"x","REPURL":"https://127.0.0.1/p","ImageURL":"file:///etc/passwd"}]""")]
    [InlineData("""[{"REPURL":"https://127.0.0.1/p","ImageURL":"https://127.0.0.1/i.png"}]""")]
    [InlineData("""[{"REPName":5,"REPURL":"https://127.0.0.1/p","ImageURL":"https://127.0.0.1/i.png"}]""")]
    [InlineData("[1]")]
    public void A_list_that_is_not_a_manifest_is_refused(string text) => Assert.Null(PromotionManifest.Normalise(text));

    [Fact]
    public async Task A_bad_or_missing_manifest_file_stops_the_start_with_its_reason()
    {
        var missing = Path.Combine(Path.GetTempPath(), "no-such-manifest-" + Guid.NewGuid() + ".json");
        var e = await Assert.ThrowsAsync<ServerSettingsException>(() => RunningServer.StartAsync(TestDatabases.Sqlite, o => o.PromotionManifest = missing));
        Assert.Contains("PromotionManifest", e.Message);
        Assert.Null(PromotionManifest.Normalise("[" + string.Join(",", Enumerable.Repeat("""{"REPName":"x","REPURL":"https://127.0.0.1/p","ImageURL":"https://127.0.0.1/i.png"}""", 101)) + "]"));
    }
}
