using System.Numerics;
using Penvale.Engine;

namespace Penvale.Engine.Tests.Pointer;

/// <summary>
/// Presses and releases that happen between two frames are played out one per frame, so nothing the
/// pointer did is lost; a click shorter than a frame is a press frame and then a release frame.
/// </summary>
public class PointerTransitionTests
{
    private static readonly Vector2 A = new(100, 100), B = new(300, 200);

    // What the game reads, frame by frame: D = went down, H = held, U = released, - = idle; with the position.
    private static string Read(InputState s) =>
        (s.PointerDown ? "D" : s.PointerUp ? "U" : s.PointerHeld ? "H" : "-") + $"{s.PointerPosition.X:0},{s.PointerPosition.Y:0}";

    public static TheoryData<string, string, string> Cases => new()
    {
        // script before each frame (';' separates frames)  -> what four frames read
        { "click at A", "CA", "D100,100 U100,100 -100,100 -100,100" },
        { "press A, move B, release, one frame", "PA MB R", "D100,100 U300,200 -300,200 -300,200" },
        { "held, then release and press again between frames", "PA;R PB", "D100,100 U100,100 D300,200 H300,200" },
        { "two clicks between frames", "CA CB", "D100,100 U100,100 D300,200 U300,200" },
        { "ordinary press, hold, release", "PA;;R", "D100,100 H100,100 U100,100 -100,100" },
        { "press then move before the frame reads the new spot", "PA MB", "D300,200 H300,200 H300,200 H300,200" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Changes_between_frames_are_played_out_a_frame_each(string name, string script, string expected)
    {
        _ = name;
        using var host = new HeadlessHost();
        var input = host.Input;
        var frames = script.Split(';');
        var seen = new List<string>();
        for (int f = 0; f < 4; f++)
        {
            if (f < frames.Length)
                foreach (var step in frames[f].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    var at = step.Length > 1 && step[1] == 'B' ? B : A;
                    switch (step[0])
                    {
                        case 'C': input.Click(at); break;
                        case 'P': input.Press(at); break;
                        case 'M': input.MoveTo(at); break;
                        case 'R': input.Release(); break;
                    }
                }
            host.RunFrame();
            seen.Add(Read(host.Engine.Input));
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }
}
