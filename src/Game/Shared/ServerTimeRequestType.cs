namespace veltrane.tambola;

/// <summary>Why the world time was asked for.</summary>
public enum ServerTimeRequestType
{
    USER_CREATE = 0,
    USER_LOAD = 1,
    APP_RESUME = 2,
}
