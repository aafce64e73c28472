namespace ServerIntegration;

/// <summary>Body of "/GetRecordByPlayerID". The server answers for the header's player, never for a body id that differs.</summary>
public sealed class PlayerRecordRequest
{
    public string PlayerID = "";
    public string StageID = "";
}
