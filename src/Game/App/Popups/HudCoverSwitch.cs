using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>Lets the HUD holder's clear cover catch presses only while its button may close a menu, so the HUD stays usable otherwise.</summary>
public sealed class HudCoverSwitch : Component
{
    public Image? cover;
    public Button? button;

    public override void LateUpdate()
    {
        if (cover is not null && button is not null) cover.RaycastTarget = button.Interactable;
    }
}
