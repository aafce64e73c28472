namespace ServerIntegration;

/// <summary>Body of "/GetResourceInfo" for summaries: {"Sort","Limit","Skip","Name"}.</summary>
public sealed class LevelListRequest
{
    public string Sort = ProtocolValues.SortPopular;
    public int Limit;
    public int Skip;
    /// <summary>Name keyword, "" for none.</summary>
    public string Name = "";
}
