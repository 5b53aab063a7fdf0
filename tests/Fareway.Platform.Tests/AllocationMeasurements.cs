namespace Fareway.Platform.Tests;

/// <summary>
/// Tests that count the bytes a stretch of code allocates on the test's thread run alone, after the others:
/// tests beside them share the process's pools, its collector and its compiler threads, and on a busy machine
/// what they do could fall inside a measured stretch.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "Allocation measurements";
}
