namespace veltrane.tambola;

/// <summary>Which look the loading overlay takes.</summary>
public enum LoadingType
{
    Default = 0,
    FirstTime = 1,
    Level = 2,
    Map = 3,
}
