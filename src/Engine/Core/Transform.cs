using System.Numerics;

namespace engine;

/// <summary>Where an object sits: local position, scale and rotation relative to its parent's centre (y up), plus its rect size in logical units.</summary>
public sealed class Transform
{
    private Vector2 localPosition;
    private Vector2 localScale = Vector2.One;
    private float localRotation;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public Vector2 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Counter-clockwise rotation in degrees about the object's centre.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set => localRotation = value;
    }

    /// <summary>The rotation as Euler angles; only the z angle is used in this 2D engine.</summary>
    public Vector3 LocalEulerAngles
    {
        get => new(0f, 0f, localRotation);
        set => localRotation = value.Z;
    }

    /// <summary>Width and height of the object's rect in local units, centred on its position.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    public Transform? Parent => GameObject.Parent?.Transform;

    public int ChildCount => GameObject.children.Count;

    public Transform GetChild(int index) => GameObject.children[index].Transform;

    public Transform? Find(string path) => GameObject.Find(path)?.Transform;

    public int SiblingIndex
    {
        get => GameObject.SiblingIndex;
        set => GameObject.SiblingIndex = value;
    }

    public void SetSiblingIndex(int index) => GameObject.SiblingIndex = index;

    public void SetAsFirstSibling() => GameObject.SetAsFirstSibling();

    public void SetAsLastSibling() => GameObject.SetAsLastSibling();

    public void SetParent(Transform? parent, bool worldPositionStays = true) =>
        GameObject.SetParent(parent?.GameObject, worldPositionStays);

    /// <summary>Scale, then rotation, then translation, for row vectors (<see cref="Vector2.Transform(Vector2, Matrix3x2)"/>).</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale)
        * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(localPosition);

    /// <summary>Maps this object's local space to world space, whose origin is the canvas centre.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var matrix = LocalMatrix;
            for (var node = GameObject.Parent; node is not null; node = node.Parent)
            {
                matrix *= node.Transform.LocalMatrix;
            }

            return matrix;
        }
    }

    /// <summary>The object's centre in world space.</summary>
    public Vector2 Position
    {
        get => WorldMatrix.Translation;
        set => localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Counter-clockwise world rotation in degrees.</summary>
    public float Rotation
    {
        get
        {
            var total = localRotation;
            for (var node = GameObject.Parent; node is not null; node = node.Parent)
            {
                total += node.Transform.localRotation;
            }

            return total;
        }

        set => localRotation = value - (Parent?.Rotation ?? 0f);
    }

    /// <summary>The product of the scales from the root down; approximate when a parent is rotated and scaled unevenly.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var total = localScale;
            for (var node = GameObject.Parent; node is not null; node = node.Parent)
            {
                total *= node.Transform.localScale;
            }

            return total;
        }
    }

    public Vector2 TransformPoint(Vector2 localPoint) => Vector2.Transform(localPoint, WorldMatrix);

    public Vector2 TransformVector(Vector2 localVector) => Vector2.TransformNormal(localVector, WorldMatrix);

    /// <summary>Maps a world point into this object's local space; NaN when a zero scale makes that impossible.</summary>
    public Vector2 InverseTransformPoint(Vector2 worldPoint) =>
        Matrix3x2.Invert(WorldMatrix, out var inverse) ? Vector2.Transform(worldPoint, inverse) : new Vector2(float.NaN);

    /// <summary>True when a world point falls inside this object's rect (edges included).</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint)
    {
        var local = InverseTransformPoint(worldPoint);
        var half = Size * 0.5f;
        return MathF.Abs(local.X) <= MathF.Abs(half.X) && MathF.Abs(local.Y) <= MathF.Abs(half.Y);
    }

    /// <summary>Writes the four world-space corners of the rect: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var world = WorldMatrix;
        var half = Size * 0.5f;
        corners[0] = Vector2.Transform(new Vector2(-half.X, -half.Y), world);
        corners[1] = Vector2.Transform(new Vector2(-half.X, half.Y), world);
        corners[2] = Vector2.Transform(new Vector2(half.X, half.Y), world);
        corners[3] = Vector2.Transform(new Vector2(half.X, -half.Y), world);
    }

    /// <summary>Sets the local values so the object keeps the given world placement under its current parent.</summary>
    internal void SetWorldMatrixKeepingSize(Matrix3x2 world)
    {
        var local = world;
        if (Parent is not null && Matrix3x2.Invert(Parent.WorldMatrix, out var inverseParent))
        {
            local = world * inverseParent;
        }

        var scaleX = MathF.Sqrt((local.M11 * local.M11) + (local.M12 * local.M12));
        var determinant = (local.M11 * local.M22) - (local.M12 * local.M21);
        var scaleY = scaleX > 0f ? determinant / scaleX : MathF.Sqrt((local.M21 * local.M21) + (local.M22 * local.M22));
        localRotation = scaleX > 0f ? MathF.Atan2(local.M12, local.M11) * (180f / MathF.PI) : localRotation;
        localScale = new Vector2(scaleX, scaleY);
        localPosition = local.Translation;
    }
}
