namespace veltrane.tambola;

/// <summary>What a hub needs to know of its event lists to empty them all at once.</summary>
public interface IEventListeners
{
    int Count { get; }

    void Clear();
}
