namespace Propwash.Engine.Services.Crashes;

/// <summary>What the crash reporter's dependency check found.</summary>
public enum CrashReporterStatus
{
    /// <summary>The crash folder can be written: reports will be kept.</summary>
    Available,

    /// <summary>No crash folder is configured (the data folder could not be made).</summary>
    UnavailableMissing,

    /// <summary>The crash folder exists or could be made but may not be written.</summary>
    UnavailablePermission,

    /// <summary>Any other file-system fault.</summary>
    UnavailableOther,
}
