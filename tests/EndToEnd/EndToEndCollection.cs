namespace EndToEnd;

/// <summary>The game keeps process-wide state (hubs, the profile); its clients run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection
{
    public const string Name = "End to end";
}
