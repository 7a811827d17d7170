/*
 * Appends one "Label.Callback" line to Journal for the lifecycle calls it overrides, so a test
 * that hands the same list to several recorders can read the order of calls across objects.
 */
using engine;

namespace Engine.Tests.Core;

/// <summary>A component that writes each lifecycle call it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "?";

    public override void Awake() => Journal.Add($"{Label}.Awake");

    public override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    public override void Start() => Journal.Add($"{Label}.Start");

    public override void Update() => Journal.Add($"{Label}.Update");

    public override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    public override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    public override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    /// <summary>
    /// The flag is written with bool's own text, so a recorder labelled "A" gives "A.Pause(True)",
    /// with a capital T.
    /// </summary>
    public override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.Pause({paused})");

    public override void OnApplicationFocus(bool focused) => Journal.Add($"{Label}.Focus({focused})");
}
