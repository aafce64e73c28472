// STUB: placeholder so the benchmark builds on this branch; the physics benchmark replaces this file.
namespace Penvale.Benchmark;

public static class PhysicsBenchmark
{
    public static IReadOnlyList<(string name, double engineMicros, double aetherMicros)> Run() =>
        Array.Empty<(string, double, double)>();
}
