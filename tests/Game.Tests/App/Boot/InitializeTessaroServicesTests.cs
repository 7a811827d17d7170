/*
 * Tests that InitializeTessaroServices survives a failed start, tries again when the internet
 * returns and stops once it has signed in. The component gets a scripted IGameServices whose
 * availability the test switches, and its onTGSInit reports are collected in a list. The retry is
 * set off through the static NetworkEventManager, so the class joins the collection for static
 * state.
 */
using engine;
using helper.firebase;
using helper.network;
using veltrane.tambola;

namespace Game.Tests.App.Boot;

[Collection(StaticStateCollection.Name)]
public sealed class InitializeTessaroServicesTests : StaticStateReset
{
    private readonly HeadlessHost host = new();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_failed_start_is_reported_and_retried_when_the_internet_returns_until_it_signs_in()
    {
        var services = new ScriptedServices { Available = false };
        var states = new List<TGSState>();
        InitializeTessaroServices startUp = null!;
        host.Scenes.Register("Splash", scene =>
        {
            // Services is set in the callback so that the component has the scripted services
            // before it starts.
            startUp = scene.CreateRoot("InitializeTessaroServices").AddComponent<InitializeTessaroServices>(s => s.Services = services);
            startUp.onTGSInit.AddListener(states.Add);
        });
        host.Scenes.LoadScene("Splash");
        host.RunFrames(3);
        Assert.Equal([TGSState.INIT_FAILED], states);
        // Sign-in comes only after a successful initialisation, so a failed one must not reach it.
        Assert.Equal(0, services.SignIns);

        services.Available = true;
        NetworkEventManager.TriggerInternetStatusUpdateEvent(true);
        host.RunFrames(3);

        Assert.Equal([TGSState.INIT_FAILED, TGSState.INIT_SUCCESS], states);
        Assert.Equal(("production", 1), (services.Environment, services.SignIns));
        Assert.True(startUp.IsDestroyed);
        // The component is destroyed after success and must no longer react: the count stays at 2,
        // one failed and one successful attempt, where a leftover listener would make it 3.
        NetworkEventManager.TriggerInternetStatusUpdateEvent(true);
        Assert.Equal(2, services.Initializations);
    }

    private sealed class ScriptedServices : IGameServices
    {
        public bool Available { get; set; }

        public bool IsSignedIn { get; private set; }

        public string Environment { get; private set; } = string.Empty;

        public int Initializations { get; private set; }

        public int SignIns { get; private set; }

        public CloudOperation<bool> Initialize(string environment, string gameId)
        {
            // The environment and the count are recorded before the outcome is chosen, so failed
            // attempts count as well.
            Environment = environment;
            Initializations++;
            // The operation is already finished when it is returned; the test still runs a few
            // frames so the component can pick up the result.
            return Available ? CloudOperation<bool>.Completed(true) : CloudOperation<bool>.Failed("no answer");
        }

        public CloudOperation<CloudUser> SignInAnonymously()
        {
            SignIns++;
            IsSignedIn = true;
            return CloudOperation<CloudUser>.Completed(new CloudUser("u1", "t1"));
        }
    }
}
