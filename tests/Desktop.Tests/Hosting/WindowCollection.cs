namespace desktop.tests.hosting;

/// <summary>Raylib keeps one window per process: tests that open the game's window never run at the same time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Game window";
}
