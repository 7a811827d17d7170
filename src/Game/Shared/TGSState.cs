namespace veltrane.tambola;

/// <summary>The result of the game services' initialisation at boot.</summary>
public enum TGSState
{
    INIT_START = 0,
    INIT_SUCCESS = 1,
    INIT_FAILED = 2,
}
