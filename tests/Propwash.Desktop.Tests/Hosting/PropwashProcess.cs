/*
 * Starts the built propwash.dll from the test's output folder under a dotnet host, waits for it
 * and hands back its exit code and both output streams. Stats then picks the statistics out of the
 * captured stdout.
 */
using System.Diagnostics;

namespace Propwash.Desktop.Tests.Hosting;

/// <summary>Runs the real propwash executable as a child process, so a crash in native code cannot end the test run.</summary>
internal static class PropwashProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "propwash.dll");

    public static (int ExitCode, string Stdout, string Stderr) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null,
        int timeoutSeconds = 180)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                // The child inherits this process's environment, so a null value is the way to
                // take a variable away.
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        using var process = Process.Start(start)!;
        // Both streams are read while the child runs. Waiting first could hang, because a child
        // that fills a pipe stops until someone empties it.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // Takes child processes down too, so a hung run leaves none of them behind.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"propwash {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The JSON line --stats prints, parsed.</summary>
    public static System.Text.Json.JsonElement Stats(string stdout)
    {
        // Other output may come before the statistics. Last throws if no line matches, so a run
        // without --stats fails here.
        var line = stdout.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith("{\"frames\":", StringComparison.Ordinal));
        return System.Text.Json.JsonDocument.Parse(line).RootElement;
    }

    private static string DotnetHost()
    {
        // The dll needs a dotnet host, and the test process may be a different executable. The
        // order is the host named by the environment, this process if it is dotnet, then whatever
        // the PATH offers.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
