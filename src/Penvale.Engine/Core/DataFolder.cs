/*
 * Turns the first non-blank candidate into an absolute path, without creating the folder or
 * checking that it exists.
 */
namespace Penvale.Engine;

/// <summary>Picks the player's data folder: an explicit path, then PENVALE_DATA_DIR, then XDG_DATA_HOME/penvale.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PENVALE_DATA_DIR";

    public static string Resolve(string? explicitPath)
    {
        string? path = explicitPath;
        if (string.IsNullOrWhiteSpace(path)) path = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(path))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(xdg))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                // Without a home folder the base is the temp folder; a home of /home/u ends as
                // /home/u/.local/share/penvale.
                xdg = string.IsNullOrEmpty(home) ? Path.GetTempPath() : Path.Combine(home, ".local", "share");
            }
            path = Path.Combine(xdg, "penvale");
        }
        // Relative paths resolve against the current directory now, so a later change of directory
        // cannot move the result.
        return Path.GetFullPath(path);
    }
}
