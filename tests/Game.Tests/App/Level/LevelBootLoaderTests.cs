/*
 * Starts the level scene directly, without the scenes that normally come before it, and checks
 * that LevelBootLoader prepares a player and starts the server link. Boot builds a host on a
 * temporary data directory, sets offline cloud services and a server address, and loads a scene
 * with a fake server controller that records its calls. The second test boots twice on the same
 * directory to show that the player is read back.
 */
using engine;
using engine.ui;
using Game.Tests.Profile;
using helper.firebase;
using veltrane.tambola;

namespace Game.Tests.App.Level;

[Collection(StaticStateCollection.Name)]
public sealed class LevelBootLoaderTests : StaticStateReset
{
    /// <summary>
    /// Belongs to the test, not to a host, so what one host saves is there for the next.
    /// </summary>
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("level-boot-").FullName;
    private HeadlessHost host = null!;
    private FakeServerController server = null!;
    private GameObject blocking = null!;

    public override void Dispose()
    {
        // The host goes first, so that it is finished with the data directory before that is
        // deleted.
        host.Dispose();
        base.Dispose();
        RemoteConfigData.ResetForTests();
        Directory.Delete(dataDirectory, recursive: true);
    }

    /// <summary>A level with a persistence controller, a blocking message and a server object holding a fake controller.</summary>
    private void Boot()
    {
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = dataDirectory });
        var cloud = new OfflineCloud();
        FirebaseController.Auth = cloud;
        FirebaseController.Database = cloud;
        // These values differ from anything the test passes to the loader, so finding them in the
        // recorded call proves they came from the configuration. They are static, hence the reset
        // in Dispose.
        RemoteConfigData.SetAddress("127.0.0.9", 7001, "zone");
        host.Scenes.Register(LevelScene.Name, scene =>
        {
            var root = scene.CreateRoot(LevelScene.Name);
            new GameObject("Services", root).AddComponent<FirebaseController>();
            blocking = new GameObject("BlockingMessage", root);
            blocking.SetActive(false);
            var serverObject = new GameObject("Server", root);
            // Starts inactive, so the test can see that the loader is what switches the server on.
            serverObject.SetActive(false);
            server = serverObject.AddComponent<FakeServerController>();
            root.AddComponent<LevelBootLoader>(boot =>
            {
                boot.serverController = serverObject;
                boot.blockingMessage = blocking;
                boot.levelBackground = new GameObject("Background", root).AddComponent<Image>();
                boot.maps = new MapHelper([new MapItem { MapIndex = 1, TicketCost = 10, TotalPuzzlePiece = 6 }]);
                boot.gameInitData = new GameInitData();
            });
        });
        host.Scenes.LoadScene(LevelScene.Name);
        host.RunFrames(5);
    }

    [Fact]
    public void A_direct_start_creates_a_local_player_ends_the_tutorial_and_starts_the_server_link_once_with_the_configured_address()
    {
        Boot();

        Assert.True(blocking.ActiveSelf);
        var profile = PlayerProfile.Instance;
        Assert.True(profile.IsGameLoaded);
        Assert.False(profile.IsTutorial);
        Assert.True(server.GameObject.ActiveSelf);
        // Single fails on no call as well as on a second one, so the link must be started exactly
        // once.
        var call = Assert.Single(server.Calls);
        Assert.Equal(("127.0.0.9", 7001, "zone"), (call.Ip, call.Port, call.Zone));
        Assert.False(string.IsNullOrEmpty(call.Player.UserName));
        Assert.Equal(profile.MatchPlayer, call.Player);
    }

    [Fact]
    public void A_second_start_loads_the_stored_player_instead_of_making_a_new_one()
    {
        Boot();
        var first = PlayerProfile.Instance.MatchPlayer;
        // The preferences are written to disk before the host goes, and the static state is
        // cleared after it. The second boot can then know the player only from the stored data.
        host.Context.Prefs.Save();
        host.Dispose();
        ResetAll();

        Boot();

        // Each boot makes a new fake, so this list holds only the second boot's call.
        Assert.Equal(first.UserId, Assert.Single(server.Calls).Player.UserId);
        Assert.False(PlayerProfile.Instance.IsTutorial);
    }

    /// <summary>
    /// Records the arguments and opens no connection.
    /// </summary>
    private sealed class FakeServerController : Component, IServerController
    {
        public List<(string Ip, int Port, string Zone, MatchPlayer Player)> Calls { get; } = [];

        public void InitServer(string ipAddress, int port, string zone, MatchPlayer matchPlayer) => Calls.Add((ipAddress, port, zone, matchPlayer));
    }
}
