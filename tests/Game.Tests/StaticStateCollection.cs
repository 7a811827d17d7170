namespace Game.Tests;

/// <summary>Tests that touch the static hubs, SceneTransition, RemoteConfigData or other process-wide state run here, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static game state";
}
