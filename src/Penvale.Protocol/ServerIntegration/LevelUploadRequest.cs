using System.Text.Json.Nodes;

namespace ServerIntegration;

/// <summary>
/// Body of "/UploadStage", compact, members in this order. <c>levelData</c> is the player-made level
/// document kept as its JSON object, so each side reads it with the document's own reader and the numbers
/// travel exactly as the store wrote them.
/// </summary>
public sealed class LevelUploadRequest
{
    public string PlayerID = "";
    public string levelName = "";
    public string author = "";
    public string createTime = "";
    /// <summary>"yyyy-MM-dd HH:mm:ss".</summary>
    public string publishTime = "";
    public string version = "1.0";
    /// <summary>The document's own id; an upload is idempotent per player and this id.</summary>
    public string uniqueId = "";
    public bool isNewLevel = true;
    /// <summary>The server level id being updated, "" for a new level.</summary>
    public string existingLevelId = "";
    public JsonObject? levelData;
}
