namespace ServerIntegration;

/// <summary>Body of "/GetResourceInfo" for the full download: the page size travels as "Count", not "Limit".</summary>
public sealed class LevelDownloadListRequest
{
    public string Sort = ProtocolValues.SortPopular;
    public int Count;
    public int Skip;
    public string Name = "";
}
