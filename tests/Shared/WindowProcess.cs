using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Penvale.Tests.Shared;

/// <summary>
/// Runs a test's window in a process of its own. raylib keeps its window, its graphics context and its window
/// library in process-wide state; a process that opens and closes many windows ends up with one whose display
/// does not open and whose driver pointers are stale, and dies. So each window test here starts this test
/// assembly again as a program that runs just the named method, and fails with what it printed when that
/// method throws or the process dies.
/// </summary>
public static class WindowProcess
{
    private const string Flag = "--window-test";

    /// <summary>
    /// Runs <paramref name="method"/> of <paramref name="type"/> (a new instance, disposed afterwards, unless
    /// the method is static) in a child process on a private Xvfb, or on this run's display when there is no
    /// Xvfb. False, with a warning, when there is neither: the test did not run.
    /// </summary>
    public static bool Run(Type type, string method, params object[] args)
    {
        // Test processes run side by side, and every window of a display shares its pointer, its focus and its
        // screen: a private X server keeps this test's window, clicks and pictures to itself.
        PrivateXServer? own = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (PrivateXServer.Available)
        {
            own = new PrivateXServer(1920, 1080);
            display = own.Display;
        }
        else if (string.IsNullOrEmpty(display))
        {
            Console.Error.WriteLine($"{type.Name}.{method} did not run: no display and no Xvfb.");
            return false;
        }
        try
        {
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
            var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(type.Assembly.Location);
            psi.ArgumentList.Add(Flag);
            psi.ArgumentList.Add(type.FullName!);
            psi.ArgumentList.Add(method);
            foreach (var a in args) psi.ArgumentList.Add(Convert.ToString(a, CultureInfo.InvariantCulture)!);
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            var output = new StringBuilder();
            using var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                try { p.Kill(true); } catch (InvalidOperationException) { }
                p.WaitForExit(10_000);
                Assert.Fail($"{type.Name}.{method} did not finish in 5 minutes. It printed:\n{Tail(output)}");
            }
            p.WaitForExit(); // drains the output readers
            if (p.ExitCode != 0)
            {
                string how = p.ExitCode > 128 ? $"died (signal {p.ExitCode - 128})" : $"failed (exit {p.ExitCode})";
                Assert.Fail($"{type.Name}.{method} {how} in its window process. It printed:\n{Tail(output)}");
            }
            return true;
        }
        finally { own?.Dispose(); }
    }

    private static string Tail(StringBuilder output)
    {
        string text;
        lock (output) text = output.ToString();
        // The failure comes last; the game's log before it can be long.
        return text.Length <= 12_000 ? text : "...\n" + text[^12_000..];
    }

    /// <summary>The test assembly as a program: runs one window test's method; any other use does nothing.</summary>
    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != Flag) return 0;
        LoopbackGuard.Install();
        try
        {
            var type = Assembly.GetEntryAssembly()!.GetType(args[1], throwOnError: true)!;
            const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
            var method = type.GetMethod(args[2], any) ?? throw new MissingMethodException(type.FullName, args[2]);
            var parameters = method.GetParameters();
            if (parameters.Length != args.Length - 3) throw new ArgumentException($"{method.Name} takes {parameters.Length} arguments, {args.Length - 3} given.");
            var values = parameters.Select((p, i) => Convert.ChangeType(args[i + 3], p.ParameterType, CultureInfo.InvariantCulture)).ToArray();
            object? target = method.IsStatic ? null : Activator.CreateInstance(type, nonPublic: true);
            try { method.Invoke(target, values); }
            finally { (target as IDisposable)?.Dispose(); }
            var refused = LoopbackGuard.TakeRefused();
            if (refused.Count > 0) throw new InvalidOperationException(string.Join(Environment.NewLine, refused));
            return 0;
        }
        catch (Exception ex)
        {
            if (ex is TargetInvocationException { InnerException: { } inner }) ex = inner;
            Console.Error.WriteLine("The window test failed: " + ex);
            return 1;
        }
    }
}
