namespace Levels;

/// <summary>A level file that cannot be built: names the file and what is wrong with it.</summary>
public sealed class LevelLoadException(string file, string problem) : Exception($"Level '{file}': {problem}")
{
    public string File { get; } = file;
    public string Problem { get; } = problem;
}
