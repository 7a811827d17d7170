using engine;

namespace veltrane.tambola;

/// <summary>Points at the powerup button the first time a powerup is charged in the tutorial match.</summary>
public sealed class PowerupTutorial : TutorialController
{
    public Transform? powerupTransform;

    public override void OnInit()
    {
        // The pointer (the screen's single child) goes where the powerup button is.
        if (powerupTransform is not null && GameObject.ChildCount > 0)
        {
            GameObject.GetChild(0).Transform.Position = powerupTransform.Position;
        }

        Enter();
    }

    public override void OnEnter()
    {
    }

    public override void OnExit()
    {
    }

    public override void OnStartGameClick()
    {
    }
}
