/*
 * Keeps an object's local placement and its links to parent and children, and derives world values
 * from them. The world matrix is cached: setters mark it dirty along with those of the
 * descendants, and the next read rebuilds it, going up through any dirty parents. World-space
 * setters convert the value into the parent's space and store it as local. SetParent is the full
 * move, keeping scene lists, activity and callbacks in step; SetParentRaw and
 * DetachChildForDestroy touch only the links and leave the rest to their caller.
 */
using System.Numerics;

namespace Spotters.Engine;

/// <summary>Position, rotation and scale of a game object within its parent, and the object's place in the tree.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    // The angle last written through localEulerZ, so a tween from -180 back to 0 turns the way it was asked to.
    private float _eulerZHint;
    private bool _eulerZHintValid;

    public Transform? parent => _parent;

    public int childCount => _children.Count;

    /// <summary>The live list of children, in sibling order. Do not modify.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public Transform GetChild(int index) => _children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    /// <summary>Virtual so layout-driven transforms can derive it from their anchors.</summary>
    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            _eulerZHintValid = false;
            MarkWorldDirty();
        }
    }

    /// <summary>Rotation about z in degrees; the game is 2D, so this is the angle that matters. Reads back the
    /// literal angle last written (for example -180 rather than 180).</summary>
    public float localEulerZ
    {
        get
        {
            if (_eulerZHintValid)
                return _eulerZHint;
            // Works the angle out of the quaternion, within -180 to 180: a turn of 270 degrees set
            // through localRotation reads back as -90.
            var q = _localRotation;
            var angle = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z))));
            return angle * (180f / MathF.PI);
        }
        set
        {
            // The localRotation setter clears the hint, so the hint must be stored after it.
            localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
            _eulerZHint = value;
            _eulerZHintValid = true;
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = LocalMatrix();
                _localToWorld = _parent is null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted on each read, not cached. A zero scale in the chain leaves no inverse, and identity
    /// is used then.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : _localRotation * _parent.rotation;
        // Undoes the getter's product: with the parent at 90 degrees about z, a world angle of 120
        // is stored as 30.
        set => localRotation = _parent is null ? value : value * Quaternion.Inverse(_parent.rotation);
    }

    public Vector3 lossyScale => _parent is null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root of its scene).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent))
            return;
        // Starts at the new parent itself, so parenting a transform to itself is refused too,
        // before anything has changed.
        for (var t = newParent; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, this))
                throw new InvalidOperationException("A transform cannot become its own descendant");
        }

        // Read before the links change, as these values depend on the old parent chain.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var wasActive = gameObject.activeInHierarchy;

        var owner = gameObject;
        if (_parent is null)
            owner.Scene?.RemoveRoot(owner);
        else
            _parent._children.Remove(this);

        _parent = newParent;
        if (newParent is null)
            (owner.Scene ?? World.Scenes.ActiveScene).AddRoot(owner);
        else
        {
            newParent._children.Add(this);
            owner.MoveToScene(newParent.gameObject.Scene);
        }

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            // Divides out the parent's scale: world 6 under a parent of 2 becomes local 3. An axis
            // the parent scales to 0 gets 0, which avoids dividing by zero.
            var parentScale = _parent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }

        // Needed even when the world placement is not kept, since a new parent alone makes the
        // cached matrix stale.
        MarkWorldDirty();
        owner.World.StructureChanged();
        OnParentChanged();
        owner.HierarchyActiveChanged(wasActive);
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, worldPositionStays: true);

    public int GetSiblingIndex()
    {
        if (_parent is not null)
            return _parent._children.IndexOf(this);
        return gameObject.Scene?.RootIndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            gameObject.Scene?.SetRootIndex(gameObject, index);
            return;
        }

        var list = _parent._children;
        // Removed before clamping, so the index is the final place: in [A, B, C], moving A to 2
        // gives [B, C, A], and int.MaxValue means last.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        gameObject.World.StructureChanged();
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("Content/Title").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Each part is matched against direct children, and the first match is kept without
        // backtracking: if the first of two children named Content has no Title, the result is
        // null even when the second has one.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (string.Equals(child.gameObject.name, part, StringComparison.Ordinal))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
                return null;
            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Row-vector order, so scale applies first, then rotation, then translation: with scale 2, no
    /// rotation and position (10, 0, 0), the local point (1, 0, 0) lands at (12, 0, 0).
    /// </summary>
    protected virtual Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Called after the parent changed (layout-aware transforms refresh here).</summary>
    protected virtual void OnParentChanged()
    {
    }

    protected virtual void OnSiblingOrderChanged()
    {
    }

    /// <summary>Invalidates the cached world matrix of this transform and every descendant.</summary>
    protected void MarkWorldDirty()
    {
        // The walk can stop here because descendants of a dirty transform are expected to be dirty
        // already: reading a child's matrix cleans its ancestors first.
        if (_worldDirty)
            return;
        _worldDirty = true;
        foreach (var child in _children)
            child.MarkWorldDirty();
    }

    /// <summary>
    /// Drops only the list entry; the child keeps its own reference to this parent.
    /// </summary>
    internal void DetachChildForDestroy(Transform child)
    {
        _children.Remove(child);
        child.gameObject.World.StructureChanged();
    }

    /// <summary>
    /// Removes the transform from no earlier parent or root list and dirties only its own matrix,
    /// so it suits a transform that has no parent yet and whose descendants hold no cached
    /// matrices.
    /// </summary>
    internal void SetParentRaw(Transform? newParent)
    {
        newParent?.gameObject.World.StructureChanged();
        _parent = newParent;
        newParent?._children.Add(this);
        _worldDirty = true;
    }

    /// <summary>Copies the local placement of <paramref name="source"/> when a tree is cloned; special
    /// transforms copy their own extra state too.</summary>
    protected internal virtual void CopyFrom(Transform source)
    {
        // Writes the fields directly, so no setter runs and descendants are not marked dirty. The
        // hint travels with the rotation so that localEulerZ reads the same on the copy.
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _eulerZHint = source._eulerZHint;
        _eulerZHintValid = source._eulerZHintValid;
        _localScale = source._localScale;
        _worldDirty = true;
    }
}
