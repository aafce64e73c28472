/*
 * Checks that DataFiles reads, writes, lists and deletes text under one root folder and turns down
 * names that would lead out of it. The calls report trouble through null or false, and refusals
 * also leave an error in the log, which the tests capture. Each test has its own root, which
 * starts out missing.
 */
namespace Penvale.Engine.Tests.Services;

public sealed class DataFilesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-files-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The root may never have been created, as when every write was refused, so the exception from
    /// deleting it is swallowed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void Write_read_list_and_delete_under_a_folder()
    {
        var f = new DataFiles(dir);
        // A folder that does not exist lists as empty.
        Assert.Empty(f.List("CustomLevels"));
        Assert.True(f.WriteText("CustomLevels", "b.json", "{\"n\":2}"));
        Assert.True(f.WriteText("CustomLevels", "a.json", "{\"n\":1}"));
        Assert.True(f.WriteText("CustomLevels", "a.json", "{\"n\":3}"));
        Assert.True(f.WriteText("CustomLevels/Backups", "关卡.json", "x"));
        // The names come back sorted, though b.json was written first, and a.json appears once
        // after its rewrite.
        Assert.Equal(new[] { "a.json", "b.json" }, f.List("CustomLevels", "*.json"));
        Assert.Equal("{\"n\":3}", f.ReadText("CustomLevels", "a.json"));
        Assert.Equal("x", f.ReadText("CustomLevels/Backups", "关卡.json"));
        Assert.Null(f.ReadText("CustomLevels", "none.json"));
        Assert.True(f.Delete("CustomLevels", "a.json"));
        // Deleting a file that is already gone still counts as success.
        Assert.True(f.Delete("CustomLevels", "a.json"));
        // The Backups folder inside is not listed, only files.
        Assert.Equal(new[] { "b.json" }, f.List("CustomLevels"));
        Assert.True(File.Exists(Path.Combine(dir, "CustomLevels", "b.json")));
    }

    [Theory]
    [InlineData("CustomLevels", "../prefs.json")]
    [InlineData("CustomLevels", "..")]
    [InlineData("CustomLevels", "a/b.json")]
    [InlineData("CustomLevels", "a\\b.json")]
    [InlineData("CustomLevels", "/etc/passwd")]
    [InlineData("CustomLevels", "")]
    [InlineData("../outside", "x.json")]
    [InlineData("CustomLevels/../..", "x.json")]
    [InlineData("/tmp", "x.json")]
    public void Paths_that_could_leave_the_data_folder_are_refused(string folder, string name)
    {
        var f = new DataFiles(dir);
        using var log = new Log.Capture();
        // FilePath gives null for a refused pair, and the three calls below must refuse it as
        // well.
        Assert.Null(f.FilePath(folder, name));
        Assert.False(f.WriteText(folder, name, "bad"));
        Assert.Null(f.ReadText(folder, name));
        Assert.False(f.Delete(folder, name));
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("Refused"));
        // ../outside would land beside the root, so that is where a stray folder would appear.
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(dir)!, "outside")));
    }

    [Fact]
    public void A_player_file_that_is_a_device_link_reads_as_missing_with_a_log_line_not_forever()
    {
        var f = new DataFiles(dir);
        Directory.CreateDirectory(Path.Combine(dir, "CustomLevels"));
        // /dev/zero has no end, so a plain read to the end would not return.
        File.CreateSymbolicLink(Path.Combine(dir, "CustomLevels", "loop.json"), "/dev/zero");
        using var log = new Log.Capture();
        Assert.Null(f.ReadText("CustomLevels", "loop.json"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not a regular file"));
    }
}
