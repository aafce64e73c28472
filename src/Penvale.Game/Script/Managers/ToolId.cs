using PlayWorld;

namespace Tools;

/// <summary>The five in-level tools; the value is also the index of the tutorial level that teaches the tool.</summary>
public enum ToolId
{
    Rocket = 0,
    Engine = 1,
    Eraser = 2,
    Bomb = 3,
    AutoPen = 4,
}
