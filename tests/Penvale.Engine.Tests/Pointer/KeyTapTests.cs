using Penvale.Engine;

namespace Penvale.Engine.Tests.Pointer;

/// <summary>A key pressed and released between two frames still reaches the game: down in one frame, up in the next.</summary>
public class KeyTapTests
{
    private static string Read(InputState s, Key k) => s.GetKeyDown(k) ? "D" : s.GetKeyUp(k) ? "U" : s.GetKey(k) ? "H" : "-";

    [Theory]
    // script before each frame (';' separates frames: T tap, P press, R release) -> what four frames read
    [InlineData("T", "D U - -")]
    [InlineData("T;T", "D U D U")]
    [InlineData("TT", "D U - -")]
    [InlineData("P;;R", "D H U -")]
    [InlineData("P;RT", "D U D U")]
    public void A_tap_between_frames_is_read_as_one_press_and_release(string script, string expected)
    {
        using var host = new HeadlessHost();
        var frames = script.Split(';');
        var seen = new List<string>();
        for (int f = 0; f < 4; f++)
        {
            if (f < frames.Length)
                foreach (char c in frames[f])
                {
                    if (c == 'T') host.Input.TapKey(Key.Escape);
                    else if (c == 'P') host.Input.KeyDown(Key.Escape);
                    else if (c == 'R') host.Input.KeyUp(Key.Escape);
                }
            host.RunFrame();
            seen.Add(Read(host.Engine.Input, Key.Escape));
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }
}
