namespace Gunline.Bench;

/// <summary>One benchmark, picked by its name as the first command-line argument; found by reflection.</summary>
public interface IBench
{
    string Name { get; }
    /// <summary>Runs with the arguments that follow the name.</summary>
    void Run(string[] args);
}
