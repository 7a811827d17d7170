using Orleans.Configuration;

namespace backend.cluster;

/// <summary>
/// Membership timings for a failover of a few seconds: a silo that misses <see cref="BackendOptions.ClusterMissedProbes"/>
/// probes of <see cref="BackendOptions.ClusterProbeTimeoutMs"/> each is suspected, and declared dead once
/// <see cref="BackendOptions.ClusterDeathVotes"/> silos agree. Shorter timings move players sooner but let a silo that
/// is only slow (a long collection, a swamped machine) be declared dead, which ends it and drops its sockets.
/// </summary>
public static class ClusterTuning
{
    public static void Apply(ClusterMembershipOptions membership, BackendOptions options)
    {
        membership.ProbeTimeout = TimeSpan.FromMilliseconds(options.ClusterProbeTimeoutMs);
        // Probe timeouts adapt to measured answers up to this bound; traffic seen on a connection within the bound
        // times the missed probes also holds back a suspicion, so the bound sets how long a frozen silo is trusted.
        membership.MaxProbeTimeout = membership.ProbeTimeout;
        membership.NumMissedProbesLimit = options.ClusterMissedProbes;
        membership.NumVotesForDeathDeclaration = options.ClusterDeathVotes;
        membership.NumProbedSilos = Math.Max(options.ClusterDeathVotes, 3);
        // A vote counts for a little longer than the probing that led to it.
        membership.DeathVoteExpirationTimeout = TimeSpan.FromMilliseconds(options.ClusterProbeTimeoutMs * (options.ClusterMissedProbes + 5));
        membership.TableRefreshTimeout = TimeSpan.FromSeconds(2);
        membership.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
        // Defunct rows of silos long gone are cleaned up, so a restarted cluster does not probe the dead.
        membership.DefunctSiloExpiration = TimeSpan.FromMinutes(10);
        membership.DefunctSiloCleanupPeriod = TimeSpan.FromMinutes(1);
    }
}
