using BenchmarkDotNet.Attributes;
using Propwash.Desktop.Rendering;
using Propwash.Engine.Logging;
using Propwash.Engine.UI;
using Propwash.Game.Content;
using Propwash.Game.Scenes;
using Raylib_cs;

namespace Propwash.Benchmarks.Desktop;

/// <summary>
/// What a chooser's location picture costs: drawing one (the world built off-screen, drawn and read back, in a
/// hidden window; run under xvfb-run where there is no display) against reading a saved one back from PNG bytes.
/// </summary>
[MemoryDiagnoser]
public class LocationThumbnailBenchmark
{
    private SceneRenderer _scene = null!;
    private LocationThumbnailRenderer _renderer = null!;
    private LocationDefinition _location = null!;
    private byte[] _png = [];

    [Params("Meadow", "Quarry", "Warehouse")]
    public string Location { get; set; } = "Meadow";

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(640, 360, "thumbnail bench");
        _scene = new SceneRenderer(new Log());
        _renderer = new LocationThumbnailRenderer(_scene);
        _location = LocationFile.Load(Path.Combine(LocationCatalog.DefaultFolder, Location + ".json")).Definition!;
        _png = PngPictures.Encode(_renderer.Render(_location));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public Picture Draw() => _renderer.Render(_location);

    [Benchmark]
    public Picture? ReadSaved() => PngPictures.Decode(_png, Location);
}
