namespace Bombard.Bench;

/// <summary>One named entry of the bench menu. Add a class in its own file; the menu finds it by reflection.</summary>
public interface IBenchmark
{
    /// <summary>The word given on the command line ("engine").</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>Runs and prints its figures.</summary>
    void Run();
}
