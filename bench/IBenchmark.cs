namespace Bench;

/// <summary>
/// One benchmark. Add a class implementing this in bench/ (a folder per area) and list it in
/// <see cref="Program.All"/>; it then runs with `dotnet run -c Release --project bench -- NAME`.
/// </summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    /// <summary>One line for the listing.</summary>
    string Description { get; }

    /// <summary>Runs and prints its figures; returns false when a goal was missed or a check failed.</summary>
    bool Run(TextWriter output);
}
