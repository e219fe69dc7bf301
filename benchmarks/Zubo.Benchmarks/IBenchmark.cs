namespace Zubo.Benchmarks;

/// <summary>A measurement that prints its figures; found by reflection and run by name.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run();
}
