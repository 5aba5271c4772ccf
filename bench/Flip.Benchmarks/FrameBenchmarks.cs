using BenchmarkDotNet.Attributes;

namespace Flip.Benchmarks;

/// <summary>One headless frame of the board scene at rest.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private BoardScene? _scene;

    [GlobalSetup]
    public void Setup() => _scene = new BoardScene();

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark]
    public void FrameAtRest() => _scene!.Host.Step();
}
