namespace Tools;

/// <summary>A tool with a stock of uses of its own, which the tutorial may lift.</summary>
public interface IStockedTool
{
    bool UnlimitedInTutorial { get; }
    int Stock { get; }
}
