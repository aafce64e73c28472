namespace Analytics;

/// <summary>Named stopwatches in whole UTC seconds, plus one per level and one since creation.</summary>
public sealed class TimeTracker
{
    private readonly Dictionary<string, long> startTimes = new();
    private readonly Dictionary<int, long> levelStartTimes = new();
    private readonly long gameStartTime;
    private readonly Func<long> now;

    public TimeTracker() : this(AnalyticsClock.Now) { }

    /// <summary>A tracker on its own clock of Unix seconds.</summary>
    public TimeTracker(Func<long> clock)
    {
        now = clock ?? AnalyticsClock.Now;
        gameStartTime = now();
    }

    public void StartTracking(string key) => startTimes[key] = now();

    public float GetDuration(string key) => startTimes.TryGetValue(key, out long t) ? now() - t : 0f;

    public void StartLevelTracking(int levelIndex) => levelStartTimes[levelIndex] = now();

    public float GetLevelDuration(int levelIndex) => levelStartTimes.TryGetValue(levelIndex, out long t) ? now() - t : 0f;

    public float GetTotalGameTime() => now() - gameStartTime;

    public void ClearTracking(string key) => startTimes.Remove(key);

    public void ClearAllTracking()
    {
        startTimes.Clear();
        levelStartTimes.Clear();
    }

    /// <summary>
    /// Meant to add up the play time up to a milestone level; what to sum is not settled, so it looks the
    /// levels up and reports 0.
    /// </summary>
    public float GetMilestoneTime(int milestoneLevel)
    {
        for (int level = 1; level <= milestoneLevel; level++) levelStartTimes.TryGetValue(level, out _);
        return 0f;
    }
}
