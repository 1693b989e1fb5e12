using BenchmarkDotNet.Attributes;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;

namespace Propwash.Benchmarks.Storage;

/// <summary>
/// What the frame that makes a periodic save pays: a store of the size a real player's file reaches (about a
/// hundred entries), one counter changed, then the frame's tick with the save interval passed. One operation
/// is one such frame.
/// </summary>
[MemoryDiagnoser, MinColumn, MaxColumn]
public class PeriodicSaveBenchmark
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "propwash-bench-" + Guid.NewGuid().ToString("N"));
    private PreferenceStore _store = null!;
    private int _seconds;

    [GlobalSetup]
    public void Setup()
    {
        _store = PreferenceStore.Open(_folder, new Log());
        for (int i = 0; i < 40; i++)
        {
            _store.SetInt("DefaultDrone toggle" + i, i % 2 == 0 ? 1 : -1);
            _store.SetFloat("DefaultDrone slider" + i, i * 0.25f);
            _store.SetString("Track" + i + " splits", "12.5;24.75;37.125");
        }
        _store.Save();
    }

    [Benchmark]
    public void FrameWithPeriodicSave()
    {
        _seconds += 10;
        _store.SetInt("Meadow_total_time", _seconds);
        _store.Update(PreferenceStore.SaveIntervalSeconds);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
