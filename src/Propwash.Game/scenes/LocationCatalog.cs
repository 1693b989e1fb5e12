using System.Globalization;
using System.Diagnostics;
using Propwash.Engine;
using Propwash.Game.Content;

namespace Propwash.Game.Scenes;

/// <summary>Finds the location files and registers one scene per good file, named after it.</summary>
public static class LocationCatalog
{
    /// <summary>content/locations next to the game's binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "locations");

    /// <summary>
    /// Registers a scene for every good "*.json" in <paramref name="folder"/>, in name order. A broken file is
    /// skipped with one error line per problem and kept in the result, so that asking for its scene can say why
    /// there is none; a missing folder gives one line. Each scene's builder makes the world, then hands it to
    /// <paramref name="completeScene"/> (the drone, input, cameras and coordinator go there). Each file is read
    /// within <paramref name="budget"/> (<see cref="LocationLoadBudget.Default"/> when none is given).
    /// </summary>
    public static LocationCatalogResult RegisterAll(Runtime runtime, string folder, Action<Runtime, LocationWorld>? completeScene = null,
        LocationLoadBudget? budget = null)
    {
        var found = new List<LocationDefinition>();
        var rejected = new List<RejectedLocation>();
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            runtime.Log.Error($"Location folder {folder} cannot be read ({e.Message}); no locations are available.");
            return new LocationCatalogResult(found, rejected);
        }
        Array.Sort(files, StringComparer.Ordinal);
        // Each file is read and checked on its own (a large terrain takes tens of milliseconds), so they are read
        // side by side; what they say is logged and registered in name order, as if read one by one.
        var results = LoadSideBySide(files, budget ?? LocationLoadBudget.Default);
        for (int i = 0; i < files.Length; i++)
        {
            var file = files[i];
            var result = results[i];
            string fileName = Path.GetFileName(file);
            if (result.Definition is not { } location)
            {
                foreach (var error in result.Errors) runtime.Log.Error(error);
                runtime.Log.Error($"{fileName}: location skipped.");
                rejected.Add(new RejectedLocation(Path.GetFileNameWithoutExtension(file), fileName, result.Errors));
                continue;
            }
            Register(runtime, location, completeScene);
            found.Add(location);
        }
        return new LocationCatalogResult(found, rejected);
    }

    /// <summary>
    /// Loads every file on the thread pool, in the caller's culture, each within <paramref name="budget"/>. A file
    /// that exceeds it, or that the reader fails on, is refused with the reason, so one file can never stop the
    /// start; one still being read long after its budget is refused too and left to stop at its next check.
    /// </summary>
    private static LocationLoadResult[] LoadSideBySide(string[] files, LocationLoadBudget budget)
    {
        var culture = CultureInfo.CurrentCulture;
        var uiCulture = CultureInfo.CurrentUICulture;
        // Each good file ends with its content hash, whose first use loads the system's crypto library (10-20 ms):
        // loaded alongside the reading, it is there when the first file is.
        if (files.Length > 0) _ = Task.Run(static () => System.Security.Cryptography.SHA256.HashData(ReadOnlySpan<byte>.Empty));
        var reading = new Task<LocationLoadResult>[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            string file = files[i];
            reading[i] = Task.Run(() => LoadWithin(file, budget, culture, uiCulture));
        }
        var waitUntil = Stopwatch.GetTimestamp() + (long)((budget.Time.TotalSeconds * 2 + 3) * Stopwatch.Frequency);
        var results = new LocationLoadResult[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            var left = TimeSpan.FromSeconds(Math.Max(0, (waitUntil - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency));
            results[i] = reading[i].Wait(left)
                ? reading[i].Result
                : LocationFile.Refused(Path.GetFileName(files[i]), $"was still being read well past its {budget.Time.TotalSeconds:0.###} s");
        }
        return results;
    }

    private static LocationLoadResult LoadWithin(string file, LocationLoadBudget budget, CultureInfo culture, CultureInfo uiCulture)
    {
        var (poolCulture, poolUiCulture) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
        try
        {
            return LocationFile.Load(file, budget);
        }
        catch (Exception e)
        {
            // The reader promises not to throw; should it break that, the file is refused rather than the game.
            return LocationFile.Refused(Path.GetFileName(file), $"could not be read ({e.GetType().Name}: {e.Message})");
        }
        finally
        {
            CultureInfo.CurrentCulture = poolCulture;
            CultureInfo.CurrentUICulture = poolUiCulture;
        }
    }

    /// <summary>Registers the scene of one definition under its name.</summary>
    public static void Register(Runtime runtime, LocationDefinition location, Action<Runtime, LocationWorld>? completeScene = null) =>
        runtime.Scenes.Register(location.Name, r =>
        {
            var world = LocationSceneBuilder.BuildWorld(r, location);
            completeScene?.Invoke(r, world);
        });
}
