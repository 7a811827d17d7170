using engine;

namespace veltrane.tambola;

/// <summary>The cover shown while the room is being joined; a successful join takes it down and makes the player Ready.</summary>
public sealed class BlockingMessage : Component
{
    /// <summary>The cover ("Main").</summary>
    public GameObject? Main { get; set; }

    public override void Start() => ServerEventManager.AddJoinRoomEvent(OnRoomJoin);

    public override void OnDestroy() => ServerEventManager.RemoveJoinRoomEvent(OnRoomJoin);

    public void OnRoomJoin(bool success, string roomName)
    {
        if (!success)
        {
            return;
        }

        Main?.SetActive(false);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
    }
}
