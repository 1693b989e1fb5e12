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
        foreach (var file in files)
        {
            var result = LocationFile.Load(file);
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

    /// <summary>Registers the scene of one definition under its name.</summary>
    public static void Register(Runtime runtime, LocationDefinition location, Action<Runtime, LocationWorld>? completeScene = null) =>
        runtime.Scenes.Register(location.Name, r =>
        {
            var world = LocationSceneBuilder.BuildWorld(r, location);
            completeScene?.Invoke(r, world);
        });
}
