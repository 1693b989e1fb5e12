namespace Propwash.Desktop.Tests.Hosting;

/// <summary>Tests that open raylib's one window inside the test process: they take turns, never side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow
{
    public const string Name = "in-process window";
}
