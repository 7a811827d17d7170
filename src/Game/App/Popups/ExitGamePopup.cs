using engine;

namespace veltrane.tambola;

/// <summary>The exit confirmation: Exit quits the game (saving as every quit does); Stay closes the dialog.</summary>
public sealed class ExitGamePopup : Component
{
    public void Exit()
    {
        Log.Info("Exit from the exit dialog");
        Platform.Quit();
    }

    public void Stay() => GetComponent<Popup>()?.Close();
}
