namespace engine.raylib.tests.window;

/// <summary>Raylib has one window per process: every test that draws shares it and runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Raylib window";
}
