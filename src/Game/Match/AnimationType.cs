namespace veltrane.tambola;

/// <summary>The label animations shown over a ticket.</summary>
public enum AnimationType
{
    DAUB = 0,
}
