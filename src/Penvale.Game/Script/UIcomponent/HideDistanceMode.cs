namespace Tools;

/// <summary>How far a hint panel moves when it hides.</summary>
public enum HideDistanceMode
{
    AutoByPanelHeight = 0,
    Manual = 1,
}
