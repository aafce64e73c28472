/*
 * Turns the argument list into one options object, or into an error text when anything in it is
 * wrong. Parse walks the arguments once, finds each name in the option table and lets that entry's
 * Apply check the value and store it in a property. Rules that link two options are tested only
 * after the walk, so the order of arguments does not matter. Usage prints the same table, so the
 * help text and the accepted options stay in step. The setters are private, so callers only read
 * the result.
 */
using System.Globalization;

namespace Penvale.Desktop;

/// <summary>
/// The program's command line. Each option is one entry of <see cref="Definitions"/>, so adding one is a line
/// there and a property here.
/// </summary>
public sealed class LaunchOptions
{
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// Stays 0 when --frames is not given; the option itself refuses 0, so Parse can use 0 to mean
    /// absent.
    /// </summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? Level { get; private set; }
    public bool PlayHint { get; private set; }
    /// <summary>With --play-hint: frames to wait after the hint before start is pressed.</summary>
    public int StartAfter { get; private set; }
    /// <summary>With --play-hint: press start without drawing anything.</summary>
    public bool StartOnly { get; private set; }
    public bool ShowHint { get; private set; }
    public bool ExitOnComplete { get; private set; }
    public string? Language { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Exit code of an --exit-on-complete run whose level failed, or that ended (frames used up, window closed) before the level was completed.</summary>
    public const int NotCompletedExitCode = 3;

    /// <summary>
    /// A null ValueName marks a flag: Parse then refuses a value for it and passes Apply an empty
    /// text, and Usage prints the name alone.
    /// </summary>
    private sealed record OptionDef(string Name, string? ValueName, string Help, Func<LaunchOptions, string, string?> Apply);

    // Apply returns an error text, or null when the value was accepted.
    private static readonly OptionDef[] Definitions =
    [
        new("--data-dir", "DIR", "folder for saves and player files (also env PENVALE_DATA_DIR)", (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return "--data-dir needs a folder";
            o.DataDir = v;
            return null;
        }),
        new("--size", "WxH", "window size in pixels (default 1280x720)", (o, v) =>
        {
            // Lower-casing first lets 1280X720 split like 1280x720. A text such as 800x600x2 gives
            // three parts and is refused.
            var parts = v.ToLowerInvariant().Split('x');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                || w < 160 || h < 120 || w > 8192 || h > 8192)
                return $"--size expects WIDTHxHEIGHT between 160x120 and 8192x8192, got '{v}'";
            // Stored only once both numbers have passed, so a refused size never leaves just one
            // of them changed.
            o.Width = w; o.Height = h;
            return null;
        }),
        new("--frames", "N", "run N frames, then exit", (o, v) =>
        {
            // NumberStyles.None admits digits only, so a sign or a space fails, as does a number
            // too large for an int.
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                return $"--frames expects a positive whole number, got '{v}'";
            o.Frames = n;
            return null;
        }),
        new("--screenshot", "FILE.png", "with --frames: save the last frame as a PNG", (o, v) =>
        {
            if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot expects a .png file, got '{v}'";
            o.ScreenshotPath = v;
            return null;
        }),
        new("--level", "NAME", "after the usual boot, open one level in the play scene (a bare name such as C05, Folder/NAME or a resource path)", (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return "--level needs a level name";
            o.Level = v;
            return null;
        }),
        new("--play-hint", null, "with --level: draw the level's hint strokes with the pointer, then press start", (o, _) => { o.PlayHint = true; return null; }),
        new("--start-after", "N", "with --play-hint: wait N frames after the hint before pressing start", (o, v) =>
        {
            // Unlike --frames, 0 is accepted here and means no wait; the upper limit of 100000 is
            // itself allowed.
            if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n > 100000)
                return $"--start-after expects a whole number of frames, got '{v}'";
            o.StartAfter = n;
            return null;
        }),
        new("--start-only", null, "with --play-hint: press start without drawing the hint", (o, _) => { o.StartOnly = true; return null; }),
        new("--show-hint", null, "with --level: show the level's hint as the hint button does", (o, _) => { o.ShowHint = true; return null; }),
        new("--exit-on-complete", null, $"with --level: exit when the level is completed; exit code {NotCompletedExitCode} when it fails or the run ends before", (o, _) => { o.ExitOnComplete = true; return null; }),
        new("--lang", "CODE", "choose the game language (zh or en); the choice is kept for later runs", (o, v) =>
        {
            // The match is case-sensitive: EN is refused.
            if (v is not ("zh" or "en")) return $"--lang expects zh or en, got '{v}'";
            o.Language = v;
            return null;
        }),
        new("--help", null, "show this text", (o, _) => { o.Help = true; return null; }),
    ];

    public static string Usage
    {
        get
        {
            var lines = new List<string> { "Usage: Penvale [options]", "Options:" };
            foreach (var s in Definitions)
            {
                var left = s.ValueName is null ? s.Name : $"{s.Name} {s.ValueName}";
                // Pads the left part to 24 characters so the help texts line up: "--data-dir DIR"
                // has 14 and gets 10 spaces. A longer entry is not cut but pushes its own help
                // text to the right.
                lines.Add($"  {left,-24} {s.Help}");
            }
            return string.Join(Environment.NewLine, lines);
        }
    }

    /// <summary>Parses the arguments; on failure returns null and an error text.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i], name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            // Splits at the first equals sign only, so --data-dir=/a=b gives the value /a=b. With
            // --level= the value is empty but not null, so the next argument is not taken for it
            // and Apply refuses the empty text.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { name = arg[..eq]; value = arg[(eq + 1)..]; }
            var def = Array.Find(Definitions, s => s.Name == name);
            if (def is null) { error = $"Unknown option '{arg}'."; return null; }
            if (def.ValueName is not null && value is null)
            {
                if (i + 1 >= args.Count) { error = $"{def.Name} needs a value ({def.ValueName})."; return null; }
                // Advancing i here consumes the value, so the loop does not read it again as an
                // option name.
                value = args[++i];
            }
            else if (def.ValueName is null && value is not null) { error = $"{def.Name} takes no value."; return null; }
            // An option given twice is applied twice, so the later value wins.
            var problem = def.Apply(o, value ?? "");
            if (problem is not null) { error = problem + "."; return null; }
        }
        // These checks must follow the loop: in "--screenshot a.png --frames 5" the frame count is
        // still 0 when the screenshot path is stored.
        if (o.ScreenshotPath is not null && o.Frames == 0) { error = "--screenshot needs --frames N."; return null; }
        if (o.PlayHint && o.Level is null) { error = "--play-hint needs --level NAME."; return null; }
        if (o.ShowHint && o.Level is null) { error = "--show-hint needs --level NAME."; return null; }
        if (o.ExitOnComplete && o.Level is null) { error = "--exit-on-complete needs --level NAME."; return null; }
        return o;
    }
}
