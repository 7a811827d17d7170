namespace engine;

/// <summary>The operating system's view of whether the device has a network, as the internet watcher reads it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
