/*
 * Checks on Linux that AtomicFile replaces a file's text whole, keeps its mode and clears up its
 * own temporary files. Each test works in a folder of its own, made by the constructor and removed
 * by Dispose, so listing that folder shows exactly what a write left behind.
 */
using System.Runtime.Versioning;

namespace Penvale.Engine.Tests.Services;

/// <summary>
/// This only informs the platform analyser about the Unix calls; it does not skip the tests
/// elsewhere.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class AtomicFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-atomic-" + Guid.NewGuid().ToString("N"));
    private string Target => Path.Combine(dir, "prefs.json");

    public AtomicFileTests() => Directory.CreateDirectory(dir);
    /// <summary>
    /// A failed clean-up is swallowed so that it cannot hide the test's own result.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead)]
    public void Rewriting_a_file_keeps_its_mode(UnixFileMode mode)
    {
        File.WriteAllText(Target, "old");
        // Set explicitly, because the mode of a new file depends on the process's umask.
        File.SetUnixFileMode(Target, mode);
        AtomicFile.WriteAllText(Target, "new");
        Assert.Equal("new", File.ReadAllText(Target));
        Assert.Equal(mode, File.GetUnixFileMode(Target));
    }

    [Fact]
    public void Whatever_sits_at_a_guessable_temporary_name_is_neither_followed_nor_in_the_way()
    {
        string victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // A link and a folder at the names a writer might pick next to the file.
        File.CreateSymbolicLink(Target + ".tmp", victim);
        Directory.CreateDirectory(Target + ".tmp2");
        File.CreateSymbolicLink(Path.Combine(dir, ".prefs.json.tmp"), victim);

        AtomicFile.WriteAllText(Target, "first");
        AtomicFile.WriteAllText(Target, "second");

        Assert.Equal("second", File.ReadAllText(Target));
        Assert.Equal("keep me", File.ReadAllText(victim));
        // The target itself must be a regular file, not one of the links moved into its place.
        Assert.Null(new FileInfo(Target).LinkTarget);
        // Nothing of the writer's own is left beside the file.
        var left = Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // Ordinal order puts the dot before the letters. The planted entries must all survive,
        // since the writer did not make them.
        Assert.Equal(new[] { ".prefs.json.tmp", "prefs.json", "prefs.json.tmp", "prefs.json.tmp2", "victim.txt" }, left);
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_write_is_removed_by_the_next_write()
    {
        // Twelve hex digits between the file's name and .tmp mark a leftover; the plain
        // .prefs.json.tmp of the test above is left alone.
        string leftover = Path.Combine(dir, ".prefs.json.0123456789ab.tmp");
        File.WriteAllText(leftover, "half");
        // Backdated by an hour, so this covers only an old leftover and says nothing about a fresh
        // one.
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddHours(-1));
        AtomicFile.WriteAllText(Target, "whole");
        Assert.Equal(new[] { Target }, Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void A_failed_write_throws_and_leaves_the_previous_file_and_no_temporary_file()
    {
        File.WriteAllText(Target, "before");
        // A regular file where the folder should be fails for every user, root included.
        string underAFile = Path.Combine(Target, "nested.json");
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(underAFile, "x"));
        Assert.Equal("before", File.ReadAllText(Target));
        // The one entry is the target itself.
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }
}
