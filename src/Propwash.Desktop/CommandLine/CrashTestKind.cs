namespace Propwash.Desktop.CommandLine;

/// <summary>Where <c>--crash-test</c> throws.</summary>
internal enum CrashTestKind
{
    /// <summary>A frame hook throws every frame; the runtime's guard catches it and the game runs on.</summary>
    Hook,

    /// <summary>A worker thread throws and nothing catches it; the process ends.</summary>
    Thread,
}
