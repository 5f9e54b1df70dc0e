namespace SlideOut.Tests;

/// <summary>
/// The test classes that run on their own, after the others and with nothing beside them; each says why beside its
/// attribute.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "runs alone";
}
