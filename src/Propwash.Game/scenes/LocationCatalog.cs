using System.Globalization;
using System.Runtime.ExceptionServices;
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
    /// <paramref name="completeScene"/> (the drone, input, cameras and coordinator go there).
    /// </summary>
    public static LocationCatalogResult RegisterAll(Runtime runtime, string folder, Action<Runtime, LocationWorld>? completeScene = null)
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
        var results = LoadSideBySide(files);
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

    /// <summary>Loads every file on the thread pool, in the caller's culture; a fault comes out as it would from a plain loop.</summary>
    private static LocationLoadResult[] LoadSideBySide(string[] files)
    {
        var results = new LocationLoadResult[files.Length];
        var culture = CultureInfo.CurrentCulture;
        var uiCulture = CultureInfo.CurrentUICulture;
        try
        {
            Parallel.For(0, files.Length, i =>
            {
                var (poolCulture, poolUiCulture) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
                CultureInfo.CurrentCulture = culture;
                CultureInfo.CurrentUICulture = uiCulture;
                try
                {
                    results[i] = LocationFile.Load(files[i]);
                }
                finally
                {
                    CultureInfo.CurrentCulture = poolCulture;
                    CultureInfo.CurrentUICulture = poolUiCulture;
                }
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
        return results;
    }

    /// <summary>Registers the scene of one definition under its name.</summary>
    public static void Register(Runtime runtime, LocationDefinition location, Action<Runtime, LocationWorld>? completeScene = null) =>
        runtime.Scenes.Register(location.Name, r =>
        {
            var world = LocationSceneBuilder.BuildWorld(r, location);
            completeScene?.Invoke(r, world);
        });
}
