/*
 * Waits for the player state to become Play, then after a short delay raises an Active puzzle
 * piece event with a ticket index. The ticket count comes from a separate server event.
 */
using System.Collections;
using engine;

namespace veltrane.tambola;

/// <summary>Puts the map's puzzle piece on one of the first two tickets of every match while the map's puzzle is incomplete.</summary>
public sealed class PuzzlePiecePlacer : Component
{
    public const float PLACE_DELAY = 1.5f;

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    public int ticketCount;
#pragma warning restore IDE1006

    private Coroutine? routine;

    public override void Start()
    {
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        ServerEventManager.AddTicketRecievedEvent(OnTicketRecieved);
    }

    public override void OnDestroy()
    {
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        ServerEventManager.RemoveTicketRecievedEvent(OnTicketRecieved);
    }

    public void OnTicketRecieved(List<Ticket> tickets) => ticketCount = tickets.Count;

    /// <summary>
    /// A completed map puzzle is ruled out here, before the wait starts.
    /// </summary>
    public void OnPlayerStateChange(PlayerState state)
    {
        if (state != PlayerState.Play || PlayerProfile.Instance.IsMapPuzzleCompleted())
        {
            return;
        }

        // A second Play within the 1.5 s drops the pending placement, so only one piece is
        // announced.
        StopCoroutine(routine);
        routine = StartCoroutine(PlacePiece());
    }

    private IEnumerator PlacePiece()
    {
        yield return new WaitForSeconds(PLACE_DELAY);
        // Read after the wait, so tickets arriving meanwhile count. Zero tickets clamp to 1 and
        // give index 0; four clamp to 2 and give 0 or 1.
        var index = Random.Range(0, Math.Clamp(ticketCount, 1, 2));
        Log.Info(" Place Puzzle index: " + index + ", probablity: " + Random.Range(0, 3));
        GameEventManager.TriggerPuzzlePieceStateChangeEvent(PuzzlePieceState.Active, index);
    }
}
