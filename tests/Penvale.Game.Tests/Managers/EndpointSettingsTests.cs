/*
 * Feeds EndpointSettings.Load a temporary folder and a made-up environment, then compares the time
 * probes it returns and the warnings it logs. Probes does the loading for the tests: it writes the
 * settings file if one is given and answers the variable lookup from its argument, so the real
 * environment plays no part. A log capture opened with the fixture and read after the load shows
 * whether a bad value was reported.
 */
using Penvale.Engine;
using Services;

namespace Penvale.Game.Tests.Managers;

/// <summary>Outside addresses: built-in defaults, replaced by the data folder's settings file, replaced by the environment.</summary>
public sealed class EndpointSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("penvale-settings-").FullName;
    private readonly Log.Capture log = new();

    public void Dispose()
    {
        log.Dispose();
        try { Directory.Delete(dir, true); } catch { }
    }

    private string SettingsPath => Path.Combine(dir, EndpointSettings.FileName);

    /// <summary>
    /// A null file writes nothing, which leaves the folder empty or keeps the pipe or link a test
    /// has put there.
    /// </summary>
    private IReadOnlyList<string> Probes(string? file, string? variable)
    {
        if (file is not null) File.WriteAllText(SettingsPath, file);
        return EndpointSettings.Load(dir, name => name == EndpointSettings.TimeProbesVariable ? variable : null).TimeProbes;
    }

    /// <summary>
    /// Marker for the expected column; the theory swaps it for DefaultTimeProbes.
    /// </summary>
    private const string Defaults = "defaults";

    /// <summary>
    /// An unusable value falls back one step, not straight to the defaults: a bad variable leaves
    /// the file's probes standing. A bad entry in a list is dropped alone, and the list counts as
    /// unusable when none is left. An empty array differs from that: it is a valid choice of no
    /// probes.
    /// </summary>
    public static TheoryData<string?, string?, string[], bool> Cases => new()
    {
        // file, variable, expected probes ("defaults" for the built-in list), whether a warning is logged
        { null, null, [Defaults], false },
        { """{"timeProbes": ["http://127.0.0.1:9/a", "https://time.test/"]}""", null, ["http://127.0.0.1:9/a", "https://time.test/"], false },
        { """{"timeProbes": ["http://127.0.0.1:9/a"]}""", "http://127.0.0.1:7/b, http://127.0.0.1:7/c;http://127.0.0.1:7/d  http://127.0.0.1:7/e",
            ["http://127.0.0.1:7/b", "http://127.0.0.1:7/c", "http://127.0.0.1:7/d", "http://127.0.0.1:7/e"], false },
        { null, "http://127.0.0.1:7/b", ["http://127.0.0.1:7/b"], false },
        { """{"timeProbes": ["http://127.0.0.1:9/a"]}""", "   ", ["http://127.0.0.1:9/a"], false }, // an empty variable is no value
        { """{"timeProbes": []}""", null, [], false },                                          // network time switched off
        { """{ "timeProbes": ["http://127.0.0.1:9/a",], /* later: more endpoints */ "laterEndpoint": "x" }""", null, ["http://127.0.0.1:9/a"], false },
        { """{"timeProbes": ["ftp://127.0.0.1/x", "no address", "http://127.0.0.1:9/a"]}""", null, ["http://127.0.0.1:9/a"], true },
        { """{"timeProbes": ["file:///etc/passwd"]}""", null, [Defaults], true },
        { """{"timeProbes": "http://127.0.0.1:9/a"}""", null, [Defaults], true },
        { """{"timeProbes": [1, 2]}""", null, [Defaults], true },
        { """["http://127.0.0.1:9/a"]""", null, [Defaults], true },
        { """{"timeProbes": ["http://127.0.0.1:9/a" """, null, [Defaults], true },               // cut short
        { """{"timeProbes": ["http://127.0.0.1:9/a"]}""", "javascript:alert(1)", ["http://127.0.0.1:9/a"], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_source_replaces_the_one_before_when_it_holds_a_usable_value(string? file, string? variable, string[] expected, bool warns)
    {
        var probes = Probes(file, variable);
        Assert.Equal(expected is [Defaults] ? EndpointSettings.DefaultTimeProbes : expected, probes);
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[EndpointSettings] ")).ToList();
        Assert.Equal(warns, warnings.Count > 0);
        if (file is not null) Assert.Equal(file, File.ReadAllText(SettingsPath)); // only ever read
    }

    /// <summary>
    /// The two devices never reach an end, and opening a pipe for reading waits for a writer, so
    /// the kind of the file has to be checked before it is read.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    public async Task Something_other_than_a_file_at_the_settings_name_gives_the_defaults_at_once(string target)
    {
        if (target == "fifo") { using var mk = System.Diagnostics.Process.Start("mkfifo", SettingsPath)!; await mk.WaitForExitAsync(); }
        else File.CreateSymbolicLink(SettingsPath, target);
        // A read that never ends fails by the time limit instead of hanging the run.
        var probes = await Task.Run(() => Probes(null, null)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(EndpointSettings.DefaultTimeProbes, probes);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a regular file"));
    }

    [Fact]
    public void The_built_in_probes_pass_the_checks_a_settings_file_gets()
    {
        var file = "{\"timeProbes\": [" + string.Join(", ", EndpointSettings.DefaultTimeProbes.Select(u => $"\"{u}\"")) + "]}";
        Assert.Equal(EndpointSettings.DefaultTimeProbes, Probes(file, null));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
        // Without this an empty default list would pass the test, as it would be written as [] and
        // read back equal.
        Assert.NotEmpty(EndpointSettings.DefaultTimeProbes);
    }
}
