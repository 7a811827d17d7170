using engine;

namespace Engine.Tests.Core;

/// <summary>A component whose callbacks are supplied by the test.</summary>
public sealed class Probe : Component
{
    public Action<Probe>? OnAwake { get; set; }

    public Action? OnUpdate { get; set; }

    public override void Awake() => OnAwake?.Invoke(this);

    public override void Update() => OnUpdate?.Invoke();
}
