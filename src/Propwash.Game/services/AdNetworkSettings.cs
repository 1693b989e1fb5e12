using System.Reflection;

namespace Propwash.Game.Services;

/// <summary>The ad network's settings that come with the build (the AdNetworkAppKey build property).</summary>
public static class AdNetworkSettings
{
    /// <summary>The application key the build was made with; empty when the build carries none. Never log it.</summary>
    public static string ApplicationKey { get; } =
        typeof(AdNetworkSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "AdNetworkAppKey")?.Value ?? "";
}
