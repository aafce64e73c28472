namespace Tools;

/// <summary>A tool that a stand-alone tool button can enter with a price.</summary>
public interface IToolPlacer
{
    void EnterToolMode(int price);
}
