using System.Numerics;
using Spotters.Engine.Animation;

namespace Spotters.Engine.UI;

/// <summary>
/// A transform laid out in its parent's rectangle. With P the parent's rectangle: the anchor box runs from
/// P.min + anchorMin * P.size to P.min + anchorMax * P.size; size = anchor box size + <see cref="sizeDelta"/>;
/// the local position is the pivot's point of the anchor box plus <see cref="anchoredPosition"/>; the own
/// rectangle is (-pivot * size, size). A rect transform with no rect parent lays out in a zero rectangle at its origin.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private float _z;

    private bool _rectDirty = true;
    private Transform? _rectParent;
    private Rect _rect;
    private Vector2 _reference;

    // UI components of this object, cached so walks of large trees need no component searches.
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal Canvas? Canvas;
    internal RectClip? Clip;
    internal GraphicRaycaster? Raycaster;
    internal ParticleEmitter? Emitter;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => SetRectField(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => SetRectField(ref _anchorMax, value);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => SetRectField(ref _pivot, value);
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => SetRectField(ref _sizeDelta, value);
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value)
                return;
            _anchoredPosition = value;
            MarkWorldDirty();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            if (_z != value.Z)
            {
                _z = value.Z;
                MarkWorldDirty();
            }
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - offsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - offsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>This element's rectangle in its own local space.</summary>
    public Rect rect
    {
        get
        {
            EnsureRect();
            return _rect;
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            EnsureRect();
            return new Vector3(_reference + _anchoredPosition, _z);
        }
        set
        {
            EnsureRect();
            anchoredPosition3D = new Vector3(value.X - _reference.X, value.Y - _reference.Y, value.Z);
        }
    }

    /// <summary>The 2D part of the world matrix. Hit-testing inverts only this, so a zero z scale stays harmless.</summary>
    public Matrix3x2 worldMatrix2D
    {
        get
        {
            var m = localToWorldMatrix;
            return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        }
    }

    /// <summary>Sets one axis of the size, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        var i = (int)axis;
        var sd = _sizeDelta;
        var span = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0)
            sd.X = size - span;
        else
            sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Anchors to the parent's corners with no offsets: the element covers its parent.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Places a fixed-size element: anchors and pivot at <paramref name="anchor"/>, then position and size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed", nameof(corners));
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Maps a world point into this element's local plane with the 2D inverse; false when the element is
    /// collapsed to a line or a point.</summary>
    public bool WorldToLocal2D(Vector2 world, out Vector2 local)
    {
        if (!Matrix3x2.Invert(worldMatrix2D, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(world, inverse);
        return true;
    }

    protected override Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    protected override void OnParentChanged() => InvalidateRect();

    protected override void OnSiblingOrderChanged()
    {
    }

    protected internal override void CopyFrom(Transform source)
    {
        base.CopyFrom(source);
        if (source is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
            _z = r._z;
        }

        _rectDirty = true;
    }

    private Rect ParentRect() => parent is RectTransform p ? p.rect : Rect.zero;

    private void SetRectField(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        InvalidateRect();
    }

    private void EnsureRect()
    {
        var p = parent;
        if (!_rectDirty && ReferenceEquals(p, _rectParent))
            return;
        var pr = p is RectTransform prt ? prt.rect : Rect.zero;
        var aMin = pr.min + (_anchorMin * pr.size);
        var aMax = pr.min + (_anchorMax * pr.size);
        var size = aMax - aMin + _sizeDelta;
        _reference = aMin + ((aMax - aMin) * _pivot);
        _rect = new Rect(-_pivot * size, size);
        _rectParent = p;
        _rectDirty = false;
    }

    // A dirty rectangle implies dirty descendants (a clean one was computed from a clean parent), so the walk stops early.
    private void InvalidateRect()
    {
        if (_rectDirty)
            return;
        _rectDirty = true;
        MarkWorldDirty();
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform r)
                r.InvalidateRect();
        }
    }
}

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
