namespace Ads;

/// <summary>One entry of the cross-promotion manifest: its title, the page it opens and its picture.</summary>
public sealed class REPManifestDataModel
{
    public string REPName { get; set; } = "";
    public string REPURL { get; set; } = "";
    public string ImageURL { get; set; } = "";
}
