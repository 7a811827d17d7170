namespace veltrane.tambola;

/// <summary>A powerup's life cycle from charging to firing.</summary>
public enum PowerupState
{
    None = -1,
    Enable = 0,
    Filling = 1,
    Filled = 2,
    ReadyToUse = 3,
    Activate = 4,
    Placed = 5,
    Fired = 6,
    InActive = 7,
}
