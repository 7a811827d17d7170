using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The tutorial match's start screen in the level: Start asks the server for the private tutorial room, which buys two tickets.</summary>
public sealed class TicketSelectTutorialController : TutorialController
{
    public Button? btnStartGame;

    public override void Start() => btnStartGame?.OnClick.AddListener(OnStartGameClick);

    public override void OnDestroy() => btnStartGame?.OnClick.RemoveListener(OnStartGameClick);

    public override void OnInit()
    {
        if (btnStartGame is not null) btnStartGame.Interactable = true;
        GameEventManager.TriggerTutorialActivateEvent();
        Enter();
    }

    public override void OnEnter()
    {
    }

    public override void OnExit() => GameObject.SetActive(false);

    public override void OnStartGameClick()
    {
        if (btnStartGame is { Interactable: false }) return;
        ServerEventManager.TriggerCreateCustomRoomRequest(false);
        if (btnStartGame is not null) btnStartGame.Interactable = false;
        Exit();
    }
}
