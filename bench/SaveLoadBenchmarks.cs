using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>Writing and reading the encrypted progress of a well-stocked garage (50 trucks, 50 trailers).</summary>
[MemoryDiagnoser]
public class SaveLoadBenchmarks
{
    private SaveLoadProgress progress = null!;

    [GlobalSetup]
    public void Setup()
    {
        progress = new SaveLoadProgress();
        SaveLoadProgress.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => progress.Dispose();

    [Benchmark]
    public void SaveProgress() => SaveLoadProgress.Save();

    [Benchmark]
    public void LoadProgress() => progress.Load();
}
