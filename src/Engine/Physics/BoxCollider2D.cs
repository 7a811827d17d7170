using System.Numerics;

namespace engine.physics;

/// <summary>A rectangular 2D area on an object, following its transform; triggers report what enters and leaves them.</summary>
/// <remarks>The box is the object's rect (<see cref="Transform.Size"/>) unless <see cref="Size"/> is set, moved by <see cref="Offset"/>.</remarks>
public sealed class BoxCollider2D : Component
{
    internal int id;

    /// <summary>True: the collider only reports overlaps (the only kind this engine simulates).</summary>
    public bool IsTrigger { get; set; } = true;

    /// <summary>Box size in local units; null uses the object's rect size.</summary>
    public Vector2? Size { get; set; }

    public Vector2 Offset { get; set; }

    /// <summary>Writes the box's four world corners.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var world = Transform.WorldMatrix;
        var half = (Size ?? Transform.Size) * 0.5f;
        corners[0] = Vector2.Transform(Offset + new Vector2(-half.X, -half.Y), world);
        corners[1] = Vector2.Transform(Offset + new Vector2(-half.X, half.Y), world);
        corners[2] = Vector2.Transform(Offset + new Vector2(half.X, half.Y), world);
        corners[3] = Vector2.Transform(Offset + new Vector2(half.X, -half.Y), world);
    }

    /// <summary>True when a world point lies inside the box (edges included).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(Transform.WorldMatrix, out var inverse))
        {
            return false;
        }

        var local = Vector2.Transform(worldPoint, inverse) - Offset;
        var half = (Size ?? Transform.Size) * 0.5f;
        return MathF.Abs(local.X) <= MathF.Abs(half.X) && MathF.Abs(local.Y) <= MathF.Abs(half.Y);
    }

    public override void OnEnable() => Context.Triggers.Add(this);

    public override void OnDisable() => Context.Triggers.Remove(this);
}
