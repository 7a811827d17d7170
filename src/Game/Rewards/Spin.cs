using engine;

namespace veltrane.tambola;

/// <summary>Turns an object slowly and steadily (the light rays behind a reward).</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = -30f;

    public override void Update() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}
