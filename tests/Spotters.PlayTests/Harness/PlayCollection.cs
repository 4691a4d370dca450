namespace Spotters.PlayTests.Harness;

/// <summary>The game's services are one per process, so play tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayCollection
{
    public const string Name = "play";
}
