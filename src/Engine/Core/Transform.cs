using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// computed on demand from the parent chain and cached until something in the chain moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;
    // Counts the times the world matrix went from worked out to stale: see WorldVersion.
    private int _worldVersion;
    // The inverse of the world matrix, worked out again only after the world matrix was.
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _worldToLocalStale = true;
    // Changes of this transform alone; Version adds those of the ancestors, so a move reaches
    // every descendant without visiting it.
    private int _ownVersion;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children, so parenting that many here later allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    /// <summary>
    /// Changes with every change of this transform or an ancestor (it only ever grows); renderers
    /// and caches compare it. Summed along the parent chain, so setting a position costs the same
    /// however many objects hang below.
    /// </summary>
    public int Version
    {
        get
        {
            int version = _ownVersion;
            for (var p = Parent; p != null; p = p.Parent) version += p._ownVersion;
            return version;
        }
    }

    /// <summary>
    /// Works the world matrix out and returns a number that stays the same until this transform or
    /// an ancestor changes: one field to compare, where <see cref="Version"/> walks the parents.
    /// Every change after a call stales the matrix, and the world matrix going stale is what it counts.
    /// </summary>
    internal int WorldVersion
    {
        get
        {
            if (_dirty) _ = LocalToWorldMatrix;
            return _worldVersion;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathX.FromEulerDegrees(value);
    }

    /// <summary>Scale, then rotation, then translation: the rotation's rows scaled, with the position below.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            return m;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                _localToWorld = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;
                _dirty = false;
                _worldToLocalStale = true;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var localToWorld = LocalToWorldMatrix;
            if (_worldToLocalStale)
            {
                _worldToLocal = Matrix4x4.Invert(localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
                _worldToLocalStale = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEulerDegrees(Rotation);
        set => Rotation = MathX.FromEulerDegrees(value);
    }

    /// <summary>Approximate world scale (ignores skew from rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so its forward axis points at the target (keeping the world up as up).</summary>
    public void LookAt(Vector3 target) => Rotation = MathX.LookRotation(target - Position, Vector3.UnitY);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.FromEulerDegrees(eulerDegrees);

    /// <summary>Re-parents the object. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant");
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        int versionBefore = Version;
        Parent?._children.Remove(this);
        var oldParent = Parent;
        Parent = parent;
        parent?._children.Add(this);
        KeepVersionGrowing(versionBefore);
        if (worldPositionStays)
        {
            _localPosition = parent == null ? position : Vector3.Transform(position, parent.WorldToLocalMatrix);
            _localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnParentChanged(oldParent);
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Head").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
                if (child.SceneObject.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    internal void RemoveChildInternal(Transform child) => _children.Remove(child);

    internal void DetachFromParentInternal()
    {
        int versionBefore = Version;
        Parent?._children.Remove(this);
        Parent = null;
        KeepVersionGrowing(versionBefore);
        MarkDirty();
    }

    /// <summary>Grows on every change of any transform's parent (any runtime), so caches of "what is above" know to look again.</summary>
    internal static int ParentChanges;

    /// <summary>After a change of parent the chain's sum differs: this object's own count makes up for it, so the sum still only grows.</summary>
    private void KeepVersionGrowing(int versionBefore)
    {
        Interlocked.Increment(ref ParentChanges);
        int now = Version;
        if (now <= versionBefore) _ownVersion += versionBefore - now + 1;
    }

    /// <summary>
    /// Counts the change and drops the cached world matrices below. A clean transform has clean
    /// ancestors (computing one computes its parents), so a dirty one has only dirty descendants
    /// and the walk stops there.
    /// </summary>
    private void MarkDirty()
    {
        _ownVersion++;
        if (_dirty) return;
        _dirty = true;
        _worldVersion++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        if (_dirty) return;
        _dirty = true;
        _worldVersion++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkSubtreeDirty();
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
