using TessorGames.Storage;

namespace Ads;

/// <summary>
/// A stored "compliance passed" flag. The login never reads it to skip the check: the platform's answer
/// is asked again at every login.
/// </summary>
public static class CompliancePersist
{
    public const string Key = "compliance_passed";

    public static bool Passed => KeyValueDataManagerBase.Instance?.GetInt(Key, 0) == 1;

    public static void Set(bool pass)
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is null) return;
        store.SetInt(Key, pass ? 1 : 0);
        store.Save();
    }

    public static void Clear() => KeyValueDataManagerBase.Instance?.DeleteKey(Key);
}
