using Economy;
using Penvale.Engine;
using Personalization;

namespace Scenes;

/// <summary>
/// The boot's data tables (the sign-in rewards and the skin catalogue, forty-one small files) read on a worker
/// thread while the window opens. Opening the window holds the main thread for about a tenth of a second with
/// the other cores idle, and the first of these reads also pays for the JSON reader's own start-up; read on the
/// main thread they come after it, before the first picture. Each table is handed over once, to a store over
/// the folder the worker read; another folder (a test's fixture, a moved catalogue) or a second engine in the
/// same process reads its own, as does any read while none was started. A worker that failed leaves the read
/// to the main thread, which meets the same fault and reports it as it always would.
/// </summary>
public static class BootReadAhead
{
    private sealed record Tables(List<SignInRewardConfig> SignIn, List<PersonalizationItemSO> Skins);

    private static readonly object gate = new();
    private static string? folder;
    private static Task<Tables>? reading;
    private static bool signInTaken, skinsTaken;

    /// <summary>Starts reading the tables from this resource folder (the engine's <see cref="ResourceStore.Root"/> to be).</summary>
    public static void Start(string resourceFolder)
    {
        string full = FullPath(resourceFolder);
        lock (gate)
        {
            folder = full;
            signInTaken = skinsTaken = false;
            reading = Task.Run(() => Read(full));
        }
    }

    private static string FullPath(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    private static Tables Read(string root)
    {
        // A store of its own: the engine's does not exist yet, and this one holds nothing registered by code.
        var store = new ResourceStore(root);
        return new Tables(SignInRewardTable.Load(store), SkinCatalogue.LoadAssets(store));
    }

    /// <summary>The sign-in reward table: the one read ahead from this store's folder, else read now.</summary>
    public static List<SignInRewardConfig> SignInRewards(ResourceStore store) =>
        Take(store, signIn: true)?.SignIn ?? SignInRewardTable.Load(store);

    /// <summary>The skin catalogue's assets: the ones read ahead from this store's folder, else read now.</summary>
    public static List<PersonalizationItemSO> SkinAssets(ResourceStore store, string catalogueRoot) =>
        (catalogueRoot == SkinCatalogue.Root ? Take(store, signIn: false)?.Skins : null) ?? SkinCatalogue.LoadAssets(store, catalogueRoot);

    private static Tables? Take(ResourceStore store, bool signIn)
    {
        Task<Tables> task;
        lock (gate)
        {
            if (reading is null || (signIn ? signInTaken : skinsTaken)) return null;
            if (!string.Equals(folder, FullPath(store.Root), StringComparison.Ordinal)) return null;
            if (signIn) signInTaken = true; else skinsTaken = true;
            task = reading;
            // Both handed over: nothing here keeps the tables alive any longer.
            if (signInTaken && skinsTaken) reading = null;
        }
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception ex)
        {
            Log.Warning($"[Boot] The tables read ahead failed ({ex.Message}); read again now.");
            return null;
        }
    }
}
