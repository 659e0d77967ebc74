using System.Numerics;

namespace Kelvorn.Engine.Scene;

/// <summary>
/// 2D transform: local position, rotation (degrees, counter-clockwise) and scale relative to the parent,
/// with sibling order. The world matrix is cached and recomputed when an ancestor changes.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _localToWorld = Matrix3x2.Identity;
    private Matrix3x2 _worldToLocal = Matrix3x2.Identity;
    private bool _dirty = true;
    private bool _inverseDirty = true;
    private SceneObject? _owner;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("Transform has no object.");

    internal void Bind(SceneObject owner) => _owner = owner;

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The children in sibling order; do not change the list.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition == value) return; _localPosition = value; MarkDirty(); }
    }

    /// <summary>Local rotation in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation == value) return; _localRotation = value; MarkDirty(); }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { if (_localScale == value) return; _localScale = value; MarkDirty(); }
    }

    /// <summary>World position.</summary>
    public Vector2 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => _parent == null ? _localRotation : _parent.Rotation * MathF.Sign(_parent.LossyScale.X * _parent.LossyScale.Y) + _localRotation;
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>World scale, ignoring rotation skew.</summary>
    public Vector2 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix3x2 LocalToWorld
    {
        get
        {
            EnsurePlacement();
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    /// <summary>Brings a lazily computed local placement up to date before the matrix is read.</summary>
    protected virtual void EnsurePlacement() { }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            EnsurePlacement();
            if (_dirty) Recompute();
            if (_inverseDirty)
            {
                Matrix3x2.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    /// <summary>The local x axis in world space (unit length).</summary>
    public Vector2 Right => Vector2.Normalize(TransformDirection(Vector2.UnitX));

    /// <summary>The local y axis in world space (unit length).</summary>
    public Vector2 Up => Vector2.Normalize(TransformDirection(Vector2.UnitY));

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>Direction from local to world: rotation only, unaffected by scale.</summary>
    public Vector2 TransformDirection(Vector2 local)
    {
        float r = Rotation * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }

    public Vector2 InverseTransformDirection(Vector2 world)
    {
        float r = -Rotation * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(world.X * c - world.Y * s, world.X * s + world.Y * c);
    }

    /// <summary>Vector from local to world: rotation and scale, no translation.</summary>
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, LocalToWorld);

    public Vector2 InverseTransformVector(Vector2 world) => Vector2.TransformNormal(world, WorldToLocal);

    public void Translate(Vector2 delta) => Position += delta;

    public void SetLocalPositionAndRotation(Vector2 position, float rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        MarkDirty();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("a/b").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Position among the siblings (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings()?.IndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        var list = Siblings();
        if (list == null) return;
        int current = list.IndexOf(this);
        if (current < 0) return;
        index = Math.Clamp(index, 0, list.Count - 1);
        if (index == current) return;
        list.RemoveAt(current);
        list.Insert(index, this);
        OnSiblingsChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    private List<Transform>? Siblings() => _parent?._children ?? _owner?.Scene?.RootList;

    /// <summary>Moves the transform under a new parent; by default the world position, rotation and scale stay.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        var owner = SceneObject;
        if (owner.IsDestroyed) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{owner.Name}' under its own descendant.");

        Vector2 wp = default, ws = default;
        float wr = 0;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var oldParent = _parent;
        if (_parent != null) _parent._children.Remove(this);
        else owner.Scene?.RootList.Remove(this);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.SceneObject.Scene != owner.Scene) owner.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            owner.Scene?.RootList.Add(this);
        }

        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector2.One;
            _localScale = new Vector2(ps.X == 0 ? 0 : ws.X / ps.X, ps.Y == 0 ? 0 : ws.Y / ps.Y);
            _localRotation = parent == null ? wr : wr - parent.Rotation;
            MarkDirty();
            _localPosition = parent == null ? wp : parent.InverseTransformPoint(wp);
        }
        MarkDirty();
        OnParentChanged(oldParent, worldPositionStays);
        oldParent?.OnSiblingsChanged();
        parent?.OnSiblingsChanged();
        owner.RefreshActiveInHierarchy();
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) { _parent._children.Remove(this); _parent.OnSiblingsChanged(); }
        else _owner?.Scene?.RootList.Remove(this);
        _parent = null;
    }

    /// <summary>Called after the parent changed; the local placement already keeps the world one when asked.</summary>
    protected virtual void OnParentChanged(Transform? oldParent, bool worldPositionStays) { }

    /// <summary>Called on a parent when its children were added, removed or reordered.</summary>
    protected virtual void OnSiblingsChanged() { }

    /// <summary>Called when this transform or an ancestor moved.</summary>
    protected virtual void OnMoved() { }

    private void MarkDirty()
    {
        if (!_dirty)
        {
            _dirty = true;
            _inverseDirty = true;
        }
        OnMoved();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        if (_dirty) return; // descendants of a dirty transform are dirty already
        MarkDirty();
    }

    private void Recompute()
    {
        float r = _localRotation * (MathF.PI / 180f);
        var local = Matrix3x2.CreateScale(_localScale) * Matrix3x2.CreateRotation(r) * Matrix3x2.CreateTranslation(_localPosition);
        _localToWorld = _parent == null ? local : local * _parent.LocalToWorld;
        _dirty = false;
        _inverseDirty = true;
    }
}
