/*
 * Exercises the file log behind the analytics: its line format, recovery after a torn write,
 * rotation by size, the cap on files and its behaviour when the path is blocked or is a link. Logs
 * are given a clock that returns a chosen day, which fixes the file names and time stamps. A new
 * AnalyticsEventLog on the same folder stands for a new run of the game. Most results are read
 * back through ReadEntries, which skips lines it cannot parse.
 */
using System.Text;
using System.Text.Json;
using Analytics;
using Penvale.Engine;
using Platform;

namespace Penvale.Game.Tests.Analytics;

public sealed class AnalyticsEventLogTests : IDisposable
{
    private readonly GameTestEngine game = new();
    private readonly FakeClock clock = new();
    private string Folder => Path.Combine(game.DataFolder, "analytics");
    /// <summary>
    /// The last day of a year, so adding days also takes the file names into the next year.
    /// </summary>
    private static readonly DateTimeOffset Day = new(2026, 12, 31, 8, 0, 0, TimeSpan.Zero);

    public void Dispose()
    {
        clock.Dispose();
        game.Dispose();
    }

    [Fact]
    public void What_the_manager_reports_is_read_back_from_the_days_file_line_by_line()
    {
        var log = new AnalyticsEventLog(Folder, clock: () => Day);
        var provider = new PlatformAnalyticsProvider(log);
        var m = AnalyticsManager.Instance;
        m.RegisterProvider(provider);
        provider.Initialize();
        m.SetUserId("union-1");
        m.TrackLogin();
        m.TrackLevelStart(0, 1, "normal", "");
        m.TrackGoldEarned(25, "level_complete");
        m.TrackEquipDecorationClick(new Dictionary<string, bool> { ["hat"] = true }, null);

        string file = Path.Combine(Folder, "events-20261231.jsonl");
        Assert.Equal(file, log.CurrentFilePath);
        var lines = AnalyticsEventLog.ReadEntries(file);
        // Five calls give six lines: earning gold writes its event and then a user_properties line
        // with the new total.
        Assert.Equal(new[] { "user_id", "event", "event", "event", "user_properties", "event" }, lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal(new[] { null, "user_login", "level_start", "gold_earned", null, "click_equip_decoration" }, lines.Select(l => l.GetProperty("name").GetString()));
        Assert.All(lines, l => Assert.Equal(Day.ToUnixTimeSeconds(), l.GetProperty("time").GetInt64()));
        Assert.Equal("union-1", lines[0].GetProperty("properties").GetProperty("user_id").GetString());

        var gold = lines[3].GetProperty("properties");
        Assert.Equal(25, gold.GetProperty("gold_after").GetInt32());
        Assert.Equal(25, lines[4].GetProperty("properties").GetProperty("gold_amount").GetInt32());
        var click = lines[5].GetProperty("properties");
        // A record arrives flat: its own fields beside "properties", the caller's map as one JSON string.
        Assert.Equal("equip_decoration", click.GetProperty("click_type").GetString());
        // The caller's map is JSON text inside a JSON string, so it must be parsed a second time.
        var inner = JsonDocument.Parse(click.GetProperty("properties").GetString()!).RootElement;
        Assert.Equal("{\"hat\":true}", inner.GetProperty("equipped_decorations").GetRawText());
        Assert.Equal(1, inner.GetProperty("click_count_session").GetInt32());
        Assert.Equal(File.ReadAllLines(file).Length, lines.Count);
    }

    [Fact]
    public void A_torn_last_line_from_a_killed_run_is_skipped_and_the_next_run_starts_on_a_fresh_line()
    {
        var first = new AnalyticsEventLog(Folder, clock: () => Day);
        first.LogEvent("level_start", """{"a":1}""");
        string file = first.CurrentFilePath;
        // Adds half a record with no closing quote, brace or line end, as a write cut off midway
        // would leave it.
        using (var fs = new FileStream(file, FileMode.Append)) fs.Write(Encoding.UTF8.GetBytes("{\"kind\":\"event\",\"name\":\"lev"));

        using var capture = new Log.Capture();
        Assert.Single(AnalyticsEventLog.ReadEntries(file));
        Assert.Contains(capture.Lines, l => l.StartsWith("[PlatformAnalytics] Skipped an unreadable line 2", StringComparison.Ordinal));

        // The new run has to end the torn line before writing. Otherwise level_complete would be
        // joined to the fragment and both would be unreadable.
        var next = new AnalyticsEventLog(Folder, clock: () => Day);
        next.LogEvent("level_complete", """{"b":2}""");
        next.UpdateUserProperties("not json");
        var lines = AnalyticsEventLog.ReadEntries(file);
        // The fragment is still in the file and still skipped; user properties have no event name,
        // hence the null.
        Assert.Equal(new[] { "level_start", "level_complete", null }, lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal("not json", lines[2].GetProperty("properties").GetString()); // text that is not JSON stays readable as a string
    }

    [Fact]
    public void A_full_file_rotates_and_the_folder_stays_bounded_with_whole_lines_everywhere()
    {
        var log = new AnalyticsEventLog(Folder, maxFileBytes: 1024, maxFiles: 3, clock: () => Day);
        // The padding alone comes to 200 * 40 = 8000 bytes, more than three files of 1024 can
        // hold, so old files must be dropped along the way.
        for (int i = 0; i < 200; i++) log.LogEvent("e" + i, $$"""{"i":{{i}},"pad":"{{new string('x', 40)}}"}""");

        var files = Directory.GetFiles(Folder);
        Assert.InRange(files.Length, 2, 3);
        // The limit is a hard one: a line that would cross it has to go into a fresh file, not be
        // added first and rotated afterwards.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 1024, f));
        var current = AnalyticsEventLog.ReadEntries(log.CurrentFilePath);
        Assert.Equal("e199", current[^1].GetProperty("name").GetString());
        var all = files.SelectMany(f => File.ReadAllLines(f)).ToList();
        Assert.All(all, l => JsonDocument.Parse(l));
        // Cuts the leading "e" off each name to get its number back; sorting makes the order in
        // which the files were listed irrelevant.
        var seen = files.SelectMany(AnalyticsEventLog.ReadEntries).Select(e => int.Parse(e.GetProperty("name").GetString()![1..])).OrderBy(i => i).ToList();
        Assert.Equal(Enumerable.Range(seen[0], seen.Count), seen); // what is kept is the newest run of lines, none lost in between
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_never_fails_the_caller()
    {
        Directory.CreateDirectory(game.DataFolder);
        // A plain file stands at the folder's path, so neither the folder nor a log inside it can
        // be created.
        string blocker = Path.Combine(game.DataFolder, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new AnalyticsEventLog(blocker, clock: () => Day);
        using var capture = new Log.Capture();
        var ex = Record.Exception(() => { log.LogEvent("a", "{}"); log.LogEvent("b", "{}"); });
        Assert.Null(ex);
        // Two events fail but one error is expected: the second failure stays quiet, so a blocked
        // folder does not flood the log.
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[PlatformAnalytics] Event log could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void Day_after_day_the_folder_keeps_only_the_newest_days_up_to_its_cap()
    {
        var today = Day;
        // Small days, far from the size cap: the files are many, not large. A file of the folder's own stays.
        Directory.CreateDirectory(Folder);
        // Shares the prefix and extension of the day files but has no date, so the clean-up must
        // go by the full name pattern.
        File.WriteAllText(Path.Combine(Folder, "events-notes.jsonl"), "kept");
        for (int d = 0; d < 25; d++)
        {
            // Each day is a new run, as a player who plays once a day.
            var log = new AnalyticsEventLog(Folder, clock: () => today);
            log.LogEvent("day" + d, "{}");
            log.LogEvent("again" + d, "{}");
            today = today.AddDays(1);
        }
        // The pattern takes names whose date starts with 2 and so leaves out the notes. Year,
        // month and day are in that order, so ordinal sorting is also date order.
        var days = Directory.GetFiles(Folder, "events-2*.jsonl").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(AnalyticsEventLog.DefaultMaxFiles, days.Count);
        Assert.Equal(AnalyticsEventLog.FileNameFor(Day.AddDays(24)), days[^1]);
        // Days are numbered 0 to 24, so the oldest one kept is 25 less the cap; a cap of 10, for
        // example, would keep days 15 to 24.
        Assert.Equal(AnalyticsEventLog.FileNameFor(Day.AddDays(25 - AnalyticsEventLog.DefaultMaxFiles)), days[0]);
        Assert.True(File.Exists(Path.Combine(Folder, "events-notes.jsonl")));
    }

    [Fact]
    public void A_link_at_the_days_file_name_is_not_followed()
    {
        Directory.CreateDirectory(Folder);
        string victim = Path.Combine(game.DataFolder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var log = new AnalyticsEventLog(Folder, clock: () => Day);
        // The link is made after the log object but before its first write, so a check in the
        // constructor alone would miss it.
        File.CreateSymbolicLink(log.CurrentFilePath, victim);
        using var capture = new Log.Capture();
        log.LogEvent("a", "{}");
        log.LogEvent("b", "{}");
        Assert.Equal("keep me", File.ReadAllText(victim));
        // The link has been replaced by an ordinary file at the same name, and both events are in
        // it.
        Assert.Null(new FileInfo(log.CurrentFilePath).LinkTarget);
        Assert.Equal(new[] { "a", "b" }, AnalyticsEventLog.ReadEntries(log.CurrentFilePath).Select(e => e.GetProperty("name").GetString()));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not followed"));
    }
}
