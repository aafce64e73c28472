namespace Tools;

/// <summary>What the eraser button needs of an eraser: its state and entering and leaving erase mode.</summary>
public interface IEraseMode
{
    bool Active { get; }
    void EnterEraseMode(int price);
    void ExitEraseMode();
}
