using System.Text.Json.Nodes;

namespace ServerIntegration;

/// <summary>What the stage-file service serves for one level: an object whose "levelData" holds the document.</summary>
public sealed class StageFile
{
    public JsonObject? levelData;
}
