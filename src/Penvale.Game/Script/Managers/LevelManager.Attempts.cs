using Penvale.Engine;

namespace Session;

/// <summary>
/// The attempts of the level being played: one run is one attempt, counted when its first start button is
/// pressed, so a level with several start buttons (dazzle) counts one run once and an entry that never starts
/// counts nothing. Tutorial levels count under their own keys, not under the campaign level of the same index.
/// </summary>
public sealed partial class LevelManager
{
    // Cleared by every load and restart (ResetFailState), so each run counts once.
    private bool _runCounted;

    /// <summary>Counts the run being started; later start buttons of the same run count nothing.</summary>
    public void CountRunStarted()
    {
        if (_runCounted) return;
        _runCounted = true;
        var kind = Kind;
        if (kind.Keys.Attempts is null) return;
        var loader = SceneLoader.Instance;
        if (kind == LevelKind.Tutorial) loader.IncTutorialAttempts(_levelIdx);
        else if (kind.Indexed) loader.IncNumberOfAttempts(_levelIdx);
        else if (currentLevel.IsAlive) loader.IncNamedLevelAttempts(LevelKind.TemplateName(currentLevel.Name));
    }

    /// <summary>The runs of the current level started so far; null for a kind that keeps no count (player-made levels).</summary>
    public int? RunsOfCurrentLevel()
    {
        var kind = Kind;
        if (kind.Keys.Attempts is null) return null;
        var loader = SceneLoader.Instance;
        if (kind == LevelKind.Tutorial) return loader.GetTutorialAttempts(_levelIdx);
        if (kind.Indexed) return loader.GetNumberOfAttempts(_levelIdx);
        return loader.GetNamedLevelAttempts(LevelKind.TemplateName(currentLevel?.Name));
    }
}
