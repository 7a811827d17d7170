namespace desktop.tests.hosting;

/// <summary>
/// Raylib keeps one window per process, and a run of the game holds process-wide state (the profile, the hubs, the
/// remote configuration): tests that run the game, in a window or headless, never run at the same time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Game window";
}
