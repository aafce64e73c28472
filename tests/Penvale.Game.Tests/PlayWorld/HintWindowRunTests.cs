namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// The level proofs repeated in the real window for a sample of the late campaign's element levels: the program's
/// own --play-hint draws the hint with the pointer and presses start some frames later (a player presses whenever
/// they like), and the run must end in a completed level; with nothing drawn it must end in a failure (exit 3).
/// </summary>
public sealed class HintWindowRunTests
{
    // level, frames between the hint and start, whether only start is pressed, the exit code the run must end with
    private static readonly (string level, int startAfter, bool startOnly, int exit)[] Runs =
    {
        ("C12", 2, false, 0),      // the rocket car, its burn ending before the far bank
        ("C65", 97, false, 0),     // the timed bridge, its clock on show
        ("C99", 31, false, 0),     // one car's plate blows the other's crate wall
        ("C88", 30, true, 3),      // nothing drawn: the cars fall, the run fails
    };

    [WindowFact]
    public void The_hint_played_in_the_window_completes_the_level_whenever_start_is_pressed_and_nothing_drawn_fails()
    {
        // One after the other: private X servers started side by side can take the same display number.
        var outcomes = Runs.Select(r =>
        {
            using var run = new WindowRun();
            var args = new List<string> { "--level", r.level, "--play-hint", "--start-after", r.startAfter.ToString(), "--exit-on-complete", "--frames", "2400" };
            if (r.startOnly) args.Add("--start-only");
            run.Start(args.ToArray());
            var code = run.WaitForExit(TimeSpan.FromSeconds(150));
            return (r, code, log: run.Log);
        }).ToList();
        foreach (var (r, code, log) in outcomes)
            Assert.True(code == r.exit, $"{r.level} start after {r.startAfter}{(r.startOnly ? ", nothing drawn" : "")}: exit {code?.ToString() ?? "none (still running)"}, expected {r.exit}\n{log}");
    }
}
