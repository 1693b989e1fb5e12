using Propwash.Engine;
using Propwash.Game.Content;

namespace Propwash.Game.Scenes;

/// <summary>Finds the location files and registers one scene per good file, named after it.</summary>
public static class LocationCatalog
{
    /// <summary>content/locations next to the game's binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "locations");

    /// <summary>
    /// Registers a scene for every good "*.json" in <paramref name="folder"/>, in name order, and returns their
    /// definitions. A broken file is skipped with one error line per problem; a missing folder gives one line.
    /// Each scene's builder makes the world, then hands it to <paramref name="completeScene"/> (the drone,
    /// input, cameras and coordinator go there).
    /// </summary>
    public static IReadOnlyList<LocationDefinition> RegisterAll(Runtime runtime, string folder, Action<Runtime, LocationWorld>? completeScene = null)
    {
        var found = new List<LocationDefinition>();
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            runtime.Log.Error($"Location folder {folder} cannot be read ({e.Message}); no locations are available.");
            return found;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var result = LocationFile.Load(file);
            if (result.Definition is not { } location)
            {
                foreach (var error in result.Errors) runtime.Log.Error(error);
                runtime.Log.Error($"{Path.GetFileName(file)}: location skipped.");
                continue;
            }
            Register(runtime, location, completeScene);
            found.Add(location);
        }
        return found;
    }

    /// <summary>Registers the scene of one definition under its name.</summary>
    public static void Register(Runtime runtime, LocationDefinition location, Action<Runtime, LocationWorld>? completeScene = null) =>
        runtime.Scenes.Register(location.Name, r =>
        {
            var world = LocationSceneBuilder.BuildWorld(r, location);
            completeScene?.Invoke(r, world);
        });
}
