/*
 * Opens the level as a new guest, waits up to 20 seconds for the Ready state, then reads the
 * result from the scene and the profile.
 */
using veltrane.tambola;

namespace EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class LevelJoinTests
{
    [Fact]
    public async Task A_new_player_opening_the_level_is_seated_in_a_public_room_and_sees_it_on_the_status_line()
    {
        await using var client = await LevelClient.StartAsync();

        Assert.True(client.RunUntil(() => client.Observer.States.Contains(PlayerState.Ready), 20), client.Observer.Describe());
        // The condition never holds, so this only runs frames for 0.1 seconds before the screen is
        // read.
        client.RunUntil(() => false, 0.1);

        Assert.False(client.Host.Scenes.Find("Level/BlockingMessage/Main")!.ActiveSelf);
        Assert.StartsWith("Room 1 · ", client.Host.Scenes.Find("Level/Hud/Bar/Status")!.GetComponent<engine.ui.Text>()!.Value);
        Assert.False(PlayerProfile.Instance.IsTutorial);
    }
}
