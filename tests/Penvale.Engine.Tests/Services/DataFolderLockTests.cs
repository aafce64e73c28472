/*
 * Checks that a data folder has one holder at a time, and that a failed acquire tells a folder in
 * use (holder set) from one where no lock can be made (problem set).
 */
namespace Penvale.Engine.Tests.Services;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("penvale-lock-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void One_holder_at_a_time_names_itself_and_the_lock_goes_with_it()
    {
        string folder = Path.Combine(dir, "data");
        using (var first = DataFolderLock.TryAcquire(folder, out var holder, out var problem))
        {
            Assert.NotNull(first);
            Assert.Null(holder);
            Assert.Null(problem);
            // Tried from the same process while the first lock is held, so the lock also excludes
            // a second holder within one process.
            Assert.Null(DataFolderLock.TryAcquire(folder, out holder, out problem));
            Assert.Equal(Environment.ProcessId.ToString(), holder);
            Assert.Null(problem);
        }
        using var second = DataFolderLock.TryAcquire(folder, out _, out _);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_made_is_not_refused_but_says_why()
    {
        // A regular file stands where the parent folder should be, so nothing can be created
        // beneath it.
        File.WriteAllText(Path.Combine(dir, "file"), "x");
        Assert.Null(DataFolderLock.TryAcquire(Path.Combine(dir, "file", "data"), out var holder, out var problem));
        Assert.Null(holder);
        Assert.NotNull(problem);
    }
}
