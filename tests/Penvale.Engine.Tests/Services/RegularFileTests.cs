/*
 * Checks which paths RegularFile refuses, how its byte cap applies, and that bytes and text come
 * back unchanged. xUnit builds a new instance for each test case, so each gets its own temporary
 * folder and Dispose removes it afterwards. The device paths, /proc and the mkfifo command tie the
 * tests to Linux.
 */
namespace Penvale.Engine.Tests.Services;

public sealed class RegularFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("penvale-regular-").FullName;
    /// <summary>
    /// A failed clean-up is swallowed so that it cannot turn a passing test into a failing one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Theory]
    [InlineData("/dev/zero", "a character device")]
    [InlineData("/dev/urandom", "a character device")]
    [InlineData("fifo", "a FIFO")]
    [InlineData("folder", "a folder")]
    public async Task Only_a_regular_file_is_read_and_nothing_waits(string target, string kind)
    {
        string path = Path.Combine(dir, "settings.json");
        // Waiting for mkfifo to exit makes sure the pipe exists before the read. Nothing ever
        // writes to it, so an ordinary blocking open for reading would hang here.
        if (target == "fifo") { using var mk = System.Diagnostics.Process.Start("mkfifo", path)!; mk.WaitForExit(); }
        else if (target == "folder") Directory.CreateDirectory(path);
        else File.CreateSymbolicLink(path, target);
        // The read runs on a pool thread so that a hang fails the test after 20 seconds instead of
        // stalling the run. Assert.Throws wants exactly IOException, not a subclass.
        var refused = await Task.Run(() => Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(path, 1024))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains("not a regular file (" + kind + ")", refused.Message);
    }

    [Fact]
    public void A_file_is_read_up_to_the_cap_and_a_larger_one_is_refused_and_a_link_to_a_file_is_followed()
    {
        string path = Path.Combine(dir, "level.json");
        File.WriteAllBytes(path, new byte[1000]);
        // The cap is inclusive: 1000 bytes pass a cap of 1000 and fail one of 999.
        Assert.Equal(1000, RegularFile.ReadAllBytes(path, 1000).Length);
        Assert.Contains("larger than 999 bytes", Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(path, 999)).Message);
        string link = Path.Combine(dir, "link.json");
        File.CreateSymbolicLink(link, path);
        Assert.Equal(1000, RegularFile.ReadAllBytes(link, 4096).Length);
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(Path.Combine(dir, "missing"), 10));
        // The first three bytes are the UTF-8 byte order mark, which must not appear in the text:
        // five bytes in, two characters out.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", RegularFile.ReadAllText(path, 10));
    }

    [Fact]
    public void A_file_that_reports_no_size_is_read_whole_and_still_capped()
    {
        // Kernel files are regular files that report a length of 0 and hold more.
        string status = RegularFile.ReadAllText("/proc/self/status", 1 << 20);
        Assert.Contains("VmHWM:", status);
        Assert.EndsWith("\n", status);
        // With a reported length of 0, only counting the bytes actually read can enforce this cap.
        Assert.Contains("larger than 64 bytes", Assert.Throws<IOException>(() => RegularFile.ReadAllText("/proc/self/status", 64)).Message);
        Assert.Contains("larger than 64 bytes", Assert.Throws<IOException>(() => RegularFile.ReadAllBytes("/proc/self/status", 64)).Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4097)]
    [InlineData(300_000)]
    public void Text_of_any_size_comes_back_as_written(int chars)
    {
        // Three-byte characters, so a wrong length or a stale borrowed buffer shows as a broken character.
        string written = string.Concat(Enumerable.Range(0, chars).Select(i => i % 7 == 0 ? "\n" : "墨"));
        string path = Path.Combine(dir, "text.json");
        File.WriteAllText(path, written);
        // Every seventh character is a one-byte newline, so 300,000 characters make 42,858 +
        // 257,142 * 3 = 814,284 bytes, well under the cap of 4,194,304.
        Assert.Equal(written, RegularFile.ReadAllText(path, 1 << 22));
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(written), RegularFile.ReadAllBytes(path, 1 << 22));
        // A shorter file read after a longer one gets nothing of the longer one's bytes.
        File.WriteAllText(path, "墨");
        Assert.Equal("墨", RegularFile.ReadAllText(path, 16));
    }
}
