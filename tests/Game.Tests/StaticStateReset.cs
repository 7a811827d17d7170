using veltrane.tambola;

namespace Game.Tests;

/// <summary>Empties every static hub and the scene record; derive a test class from it so each test starts clean.</summary>
public abstract class StaticStateReset : IDisposable
{
    protected StaticStateReset() => ResetAll();

    public virtual void Dispose()
    {
        ResetAll();
        GC.SuppressFinalize(this);
    }

    public static void ResetAll()
    {
        EventHub.ClearAll();
        SceneTransition.ResetForTests();
    }
}
