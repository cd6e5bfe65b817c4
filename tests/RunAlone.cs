namespace Tests;

/// <summary>
/// Tests that measure the whole process (its heap, its clock) or change it (the console, the environment):
/// they run after the others, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAlone
{
    public const string Name = "Run alone";
}
