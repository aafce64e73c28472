namespace ServerIntegration;

/// <summary>Body of "/SearchStages": {"Property","Keyword","StartIndex","Limit"}.</summary>
public sealed class SearchRequest
{
    /// <summary><see cref="ProtocolValues.SearchByName"/> or <see cref="ProtocolValues.SearchByAuthor"/>.</summary>
    public string Property = ProtocolValues.SearchByName;
    public string Keyword = "";
    public int StartIndex;
    /// <summary>1 to 50.</summary>
    public int Limit = ProtocolValues.SearchLimitMax;
}
