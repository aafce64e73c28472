namespace Penvale.Engine.Tests.Services;

public sealed class RegularFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("penvale-regular-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Theory]
    [InlineData("/dev/zero", "a character device")]
    [InlineData("/dev/urandom", "a character device")]
    [InlineData("fifo", "a FIFO")]
    [InlineData("folder", "a folder")]
    public async Task Only_a_regular_file_is_read_and_nothing_waits(string target, string kind)
    {
        string path = Path.Combine(dir, "settings.json");
        if (target == "fifo") { using var mk = System.Diagnostics.Process.Start("mkfifo", path)!; mk.WaitForExit(); }
        else if (target == "folder") Directory.CreateDirectory(path);
        else File.CreateSymbolicLink(path, target);
        var refused = await Task.Run(() => Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(path, 1024))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains("not a regular file (" + kind + ")", refused.Message);
    }

    [Fact]
    public void A_file_is_read_up_to_the_cap_and_a_larger_one_is_refused_and_a_link_to_a_file_is_followed()
    {
        string path = Path.Combine(dir, "level.json");
        File.WriteAllBytes(path, new byte[1000]);
        Assert.Equal(1000, RegularFile.ReadAllBytes(path, 1000).Length);
        Assert.Contains("larger than 999 bytes", Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(path, 999)).Message);
        string link = Path.Combine(dir, "link.json");
        File.CreateSymbolicLink(link, path);
        Assert.Equal(1000, RegularFile.ReadAllBytes(link, 4096).Length);
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(Path.Combine(dir, "missing"), 10));
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", RegularFile.ReadAllText(path, 10));
    }
}
