using System.Numerics;

namespace Gildmere.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent; the hierarchy lives here. The world
/// matrix, its inverse and the world rotation are kept until this transform or one above it changes, since
/// cameras and particles read them every frame.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private WorldValues _valid;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _rotation;

    [Flags]
    private enum WorldValues
    {
        None = 0,
        LocalToWorld = 1,
        WorldToLocal = 2,
        Rotation = 4,
    }

    // A plain bit test: Enum.HasFlag boxes in unoptimised builds, and these run for every object every frame.
    private bool Has(WorldValues values) => (_valid & values) == values;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Invalidate();
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Maps this object's local space to world space (row vectors: <c>v * M</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (!Has(WorldValues.LocalToWorld))
            {
                _localToWorld = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;
                _valid |= WorldValues.LocalToWorld;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (!Has(WorldValues.WorldToLocal))
            {
                _worldToLocal = Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
                _valid |= WorldValues.WorldToLocal;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    /// <summary>World rotation: the object's own turn first, then its parent's.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (!Has(WorldValues.Rotation))
            {
                _rotation = Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
                _valid |= WorldValues.Rotation;
            }
            return _rotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, in the convention of <see cref="Orientation"/>.</summary>
    public Vector3 EulerAngles
    {
        get => Orientation.ToEuler(Rotation);
        set => Rotation = Orientation.FromEuler(value);
    }

    /// <summary>Rotation relative to the parent as Euler angles in degrees, in the convention of <see cref="Orientation"/>.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Orientation.ToEuler(_localRotation);
        set => LocalRotation = Orientation.FromEuler(value);
    }

    /// <summary>
    /// The object's forward axis in world space (+Z turned by its rotation). Setting it turns the object to look
    /// along the direction with the world's up (see <see cref="Orientation.Look"/>); a zero direction is ignored.
    /// </summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set
        {
            if (value.LengthSquared() >= 1e-12f)
            {
                Rotation = Orientation.Look(value, Vector3.UnitY);
            }
        }
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Transform GetChild(int index) => _children[index];

    public Transform? Find(string name) => _children.FirstOrDefault(c => c.SceneObject.Name == name);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (or to the top), by default keeping its place in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlace = true)
    {
        if (parent == Parent)
        {
            return;
        }
        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot put '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'.");
        }
        var wasActive = SceneObject.ActiveInHierarchy;
        var position = Position;
        var rotation = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Invalidate();
        if (keepWorldPlace)
        {
            Position = position;
            Rotation = rotation;
        }
        SceneObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/> (see <see cref="Orientation.Look"/>).</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = Orientation.Look(forward, up);
    }

    /// <summary>Turns the object about its own axes by the Euler angles <paramref name="degrees"/>.</summary>
    public void Rotate(Vector3 degrees) => LocalRotation = _localRotation * Orientation.FromEuler(degrees);

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Invalidate();
    }

    // A transform's world values are read through its parent's, so a kept value below implies kept values above:
    // the walk down can stop at a transform that holds none.
    private void Invalidate()
    {
        if (_valid == WorldValues.None)
        {
            return;
        }
        _valid = WorldValues.None;
        foreach (var child in _children)
        {
            child.Invalidate();
        }
    }
}
