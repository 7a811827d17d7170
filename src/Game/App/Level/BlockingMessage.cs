using engine;

namespace veltrane.tambola;

/// <summary>The lobby's cover shown while the room is being joined: its child "Main" hides, and the player is Ready, once the server seats them.</summary>
public sealed class BlockingMessage : Component
{
    /// <summary>"Main": the cover's visible part.</summary>
    public GameObject? main;

    public override void Awake() => main ??= GameObject.Find("Main");

    public override void Start() => ServerEventManager.AddJoinRoomEvent(OnRoomJoin);

    public override void OnDestroy() => ServerEventManager.RemoveJoinRoomEvent(OnRoomJoin);

    public void OnRoomJoin(bool success, string roomName)
    {
        // A failed join leaves the cover up; the server controller's checks take it from there.
        if (!success)
        {
            return;
        }

        main?.SetActive(false);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
    }
}
