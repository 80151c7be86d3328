namespace Lectern.Tests.Support;

/// <summary>
/// Tests that drive raylib inside the test process. Raylib keeps one window and its state for the whole process,
/// so these run one after another, beside everything else.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessRaylib
{
    public const string Name = "raylib in this process";
}

/// <summary>
/// Tests that change what the whole process shares, such as the environment. They run alone, after the others,
/// so that no test running beside them sees the change.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideChanges
{
    public const string Name = "changes to the whole process";
}
