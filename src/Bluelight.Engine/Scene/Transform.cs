/*
 * Stores a local position, rotation and scale and derives the world matrix and world rotation from
 * them on demand. Setters change local values and call MarkDirty, which flags the whole subtree;
 * world getters call Refresh, which recomputes through the parent chain and clears the flag. World
 * setters convert their value into the parent's space and then use the local setters. SetParent
 * keeps the Parent reference and the child lists in step and refuses cycles, on which the walks up
 * and down the tree depend.
 */
using System.Numerics;
using Bluelight.Engine.Maths;

namespace Bluelight.Engine.Scene;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    /// <summary>
    /// The list order is the sibling order, and it decides which child wins when names repeat.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Covers both cached values below. A clean transform has only clean ancestors, because Refresh
    /// cleans the parent first.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // A NaN or infinity is ignored and the old value kept, since it would otherwise spread
            // to the matrices of all descendants.
            if (!IsFinite(value))
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // The sum is NaN or infinite as soon as one part is, so one test covers all four.
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W))
            {
                return;
            }

            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Maths.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Maths.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            // The matrix is not touched directly: the point is converted to the parent's space,
            // and the local setter marks the subtree dirty.
            LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            // World rotation is parent * local, so the local one is the parent's inverse * world.
            LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Maths.Rotation.ToEuler(Rotation);
        set => Rotation = Maths.Rotation.Euler(value);
    }

    /// <summary>
    /// Multiplies the scales up the chain axis by axis, ignoring rotations: a local X of 3 under a
    /// parent X of 2 gives 6.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = _localScale;
            for (Transform? p = Parent; p != null; p = p.Parent)
            {
                s *= p._localScale;
            }

            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Maths.Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Nothing changed or impossible, so OnParentChanged is not raised.
        if (parent == this || parent == Parent)
        {
            return;
        }

        for (Transform? p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                return; // would make a cycle
            }
        }

        // Must be read before Parent changes, since the getters compute through the old parent.
        // Reading also leaves this transform clean, so the later MarkDirty reaches the
        // descendants.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // Keeps world position and rotation but not world size: the local scale is unchanged and
        // now multiplies with the new parent's.
        if (worldPositionStays)
        {
            Rotation = rot;
            Position = pos;
        }
        else
        {
            MarkDirty();
        }

        GameObject.OnParentChanged();
    }

    public int GetSiblingIndex() => Parent == null ? 0 : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }

        // Removed first, so the clamp uses the shortened list. Among five children, int.MaxValue
        // becomes 4, the last place.
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or a descendant by a slash-separated path.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        // Each part selects the first child of that name without backtracking: if two children are
        // called "a" and only the second has a "b", "a/b" returns null.
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current!._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        // A child is tested before its descendants, and its whole subtree before the next sibling.
        foreach (Transform c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }

            Transform? found = c.FindDeep(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? p = this; p != null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>
    /// Undoes translation, then rotation, then scale. At position (10, 0, 0) with scale 2 and no
    /// rotation, world (14, 0, 0) becomes 4 and then local 2.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Vector3 d = world - _world.Translation;
        Vector3 r = Vector3.Transform(d, Quaternion.Inverse(_worldRotation));
        Vector3 s = LossyScale;
        return new Vector3(SafeDiv(r.X, s.X), SafeDiv(r.Y, s.Y), SafeDiv(r.Z, s.Z));
    }

    /// <summary>
    /// Applies rotation only, so the length is kept; TransformVector also applies scale, and
    /// neither applies translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// A local delta is turned but not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) => Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion q = Maths.Rotation.Euler(eulerDegrees);
        // The right-hand factor acts first: q on the left turns about the world axes after the
        // existing rotation, while q on the right turns about the object's own axes.
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Maths.Rotation.AngleAxis(degrees, axis);
        // Turns the offset from the point, then the object by the same rotation, so it keeps the
        // same side towards the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        Vector3 d = worldTarget - Position;
        // Closer than about one millionth of a unit there is no usable direction, so the rotation
        // stays as it is.
        if (d.LengthSquared() > 1e-12f)
        {
            Rotation = Maths.Rotation.LookRotation(d, up);
        }
    }

    /// <summary>
    /// An axis scaled to zero yields 0 instead of an infinity, which the position setter would
    /// refuse.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void MarkDirty()
    {
        // A dirty parent implies dirty descendants: they can only refresh through it.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Vectors multiply from the left here, so the leftmost matrix acts first: scale, then
        // rotation, then translation.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent first, and so on up to the root or
            // the first clean ancestor.
            _world = local * Parent.LocalToWorldMatrix;
            // Quaternions compose in the opposite order to the matrices above. Normalizing keeps
            // rounding errors from building up down a deep tree.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
    }
}
