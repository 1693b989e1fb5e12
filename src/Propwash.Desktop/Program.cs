/*
 * Process entry point that delegates everything to GameHost.Run, whose result becomes the exit
 * code.
 */
using Propwash.Desktop.Hosting;

namespace Propwash.Desktop;

/// <summary>The propwash executable.</summary>
internal static class Program
{
    public static int Main(string[] args) => GameHost.Run(args, Console.Out, Console.Error, startup: StartupTimer.FromProcessStart());
}
