using Penvale.Engine;
using Services;

namespace ServerIntegration;

/// <summary>The saved player id ("PlayerID" of the save document), read by the level client and the upload.</summary>
public static class PlayerIdentity
{
    public const string SaveKey = "PlayerID";

    /// <summary>The saved id, or "" when none is saved or the saved text could not be a player id.</summary>
    public static string Current(string logTag)
    {
        var id = SaveManager.Instance.LoadString(SaveKey);
        if (id.Length > 0 && !PlayerIdFormat.IsValid(id))
        {
            Log.Warning($"[{logTag}] 保存的PlayerID格式无效，按未登录处理");
            return "";
        }
        return id;
    }
}
