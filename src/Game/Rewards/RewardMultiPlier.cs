namespace veltrane.tambola;

/// <summary>The factor a collected reward item is paid with.</summary>
public enum RewardMultiPlier
{
    X1 = 1,
    X2 = 2,
}
