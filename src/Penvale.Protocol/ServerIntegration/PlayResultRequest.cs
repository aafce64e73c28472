namespace ServerIntegration;

/// <summary>Body of "/PlayStage", sent indented: {"StageID","Score"}; the score is the ink used.</summary>
public sealed class PlayResultRequest
{
    public string StageID = "";
    public float Score;
}
