using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>Put on any button: its clicks play the button click sound of the scene's <see cref="SoundController"/>.</summary>
public sealed class ButtonClickSound : Component
{
    private Button? button;

    public override void Start()
    {
        button = GetComponent<Button>();
        if (button is null)
        {
            Log.Warning($"ButtonClickSound on \"{Name}\" has no button to listen to.");
            return;
        }

        button.OnClick.AddListener(OnClick);
    }

    public override void OnDestroy() => button?.OnClick.RemoveListener(OnClick);

    private static void OnClick() => SoundController.Instance?.PlayButtonClick();
}
