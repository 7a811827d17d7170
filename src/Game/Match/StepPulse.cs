using System.Numerics;
using engine;

namespace veltrane.tambola;

/// <summary>
/// Beats an object between its own size and a little larger in steps, while enabled: a pulse that changes the drawing
/// only a few times a second, so a buffered ticket is not drawn again every frame.
/// </summary>
public sealed class StepPulse : Component
{
    private float elapsed;
    private bool big;

    /// <summary>Seconds per beat.</summary>
    public float Interval { get; set; } = 0.35f;

    /// <summary>Scale of the larger beat.</summary>
    public float Scale { get; set; } = 1.08f;

    public override void OnEnable()
    {
        elapsed = 0f;
        big = true;
        Transform.LocalScale = new Vector2(Scale);
    }

    public override void OnDisable() => Transform.LocalScale = Vector2.One;

    public override void Update()
    {
        elapsed += Time.DeltaTime;
        if (elapsed < Interval)
        {
            return;
        }

        elapsed -= Interval;
        big = !big;
        Transform.LocalScale = big ? new Vector2(Scale) : Vector2.One;
    }
}
