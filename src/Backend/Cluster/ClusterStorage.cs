namespace backend.cluster;

/// <summary>The grain storage of the cluster (Redis).</summary>
public static class ClusterStorage
{
    public const string Name = "bingo";
}
