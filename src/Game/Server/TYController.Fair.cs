using ty.entities.serialize;

namespace veltrane.tambola;

// The match's committed draw: noted from the room variables, checked when the room reveals its seed. A room that
// commits to nothing changes nothing here.
public sealed partial class TYController
{
    private void WitnessFairDraw(List<TYVariable> changed, MatchState state)
    {
        var client = tYClient!;
        // The reveal first: an update that both reveals and commits (a player arriving at the end) has nothing to check.
        if (state == MatchState.End && fairDraw.IsCommitted)
        {
            var seed = client.GetRoomVariable(ServerKeys.FAIR_SEED) is { Type: VariableType.STRING } revealed && Changes(changed, ServerKeys.FAIR_SEED)
                ? revealed.GetString()
                : null;
            var verdict = fairDraw.Reveal(seed);
            if (verdict is not null)
            {
                if (verdict.Outcome == FairDrawOutcome.Verified) Log.Info($"Room {verdict.Room} match {verdict.Match}: draw verified");
                else Log.Warning($"Room {verdict.Room} match {verdict.Match}: {verdict.Message}");
                FairDrawEventManager.TriggerFairDrawCheckedEvent(verdict);
            }
            return;
        }

        if (state is MatchState.End or MatchState.Init || !Changes(changed, ServerKeys.FAIR_COMMITMENT)) return;
        if (client.GetRoomVariable(ServerKeys.FAIR_COMMITMENT) is not { Type: VariableType.STRING } committed
            || committed.GetString() is not { Length: 64 } commitment
            || client.GetRoomVariable(ServerKeys.FAIR_MATCH) is not { Type: VariableType.INTEGER } number)
        {
            Log.Warning("A fair-draw commitment arrived malformed: ignored");
            return;
        }
        if (fairDraw.Commit(client.ExtensionRoomId, number.GetInt(), commitment))
        {
            FairDrawEventManager.TriggerFairDrawCheckedEvent(new FairDrawVerdict(FairDrawOutcome.Pending, FairDrawVerdict.CHECKING, client.ExtensionRoomId, number.GetInt()));
        }
    }
}
