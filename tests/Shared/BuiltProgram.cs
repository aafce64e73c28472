namespace Penvale.Tests.Shared;

/// <summary>Where the test run finds the program and the tools it drives.</summary>
internal static class BuiltProgram
{
    /// <summary>The program built beside this test assembly's configuration (src/Penvale.Desktop/bin/CONFIG/TFM/Penvale.dll).</summary>
    public static string Path
    {
        get
        {
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
            string tfm = baseDir.Name, config = baseDir.Parent!.Name;
            var dir = baseDir;
            while (dir is not null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Penvale.sln"))) dir = dir.Parent;
            if (dir is null) throw new InvalidOperationException("Cannot find the solution folder above " + AppContext.BaseDirectory);
            var path = System.IO.Path.Combine(dir.FullName, "src", "Penvale.Desktop", "bin", config, tfm, "Penvale.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("The program is not built", path);
            return path;
        }
    }

    /// <summary>A program on PATH, or null.</summary>
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => System.IO.Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
