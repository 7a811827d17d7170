namespace veltrane.tambola;

/// <summary>The spin wheel's phase; only COMPLETED is announced.</summary>
public enum SpinWheelState
{
    READY = 0,
    START = 1,
    COMPLETED = 2,
}
