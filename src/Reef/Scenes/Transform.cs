using System.Numerics;
using Reef.Physics;

namespace Reef.Scenes;

/// <summary>
/// Position, rotation (Euler angles in degrees, applied Z, then X, then Y) and scale of an object relative to its parent.
/// World values are cached and recomputed only after something up the chain moved.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;
    private Transform? _parent;
    internal readonly List<Transform> Children;

    public Transform() => Children = new List<Transform>();
    internal Transform(int children) => Children = new List<Transform>(children);

    /// <summary>Bumped every time this transform or one of its parents changes; colliders use it to follow moved objects.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => Children.Count;
    public Transform GetChild(int index) => Children[index];
    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty(resized: true);
            // A widget's scale sizes its rectangle.
            if (AttachedTo is { ScaleIsLayout: true } go) go.Runtime?.LayoutChanged();
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.LocalToWorld;
                _dirty = false;
            }
            return _world;
        }
    }

    /// <summary>The rotation relative to the parent, about every axis.</summary>
    public Quaternion LocalRotation
    {
        get => Quaternion.CreateFromYawPitchRoll(_localEuler.Y * DegToRad, _localEuler.X * DegToRad, _localEuler.Z * DegToRad);
        set => LocalEulerAngles = ToEuler(value);
    }

    /// <summary>The rotation in the world, about every axis (the parents' turns and the object's own).</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? LocalRotation : Quaternion.Concatenate(LocalRotation, _parent.Rotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>Where the object faces in the world: its +z axis.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>The object's +x axis in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>The object's +y axis in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object by these angles (degrees, about its own axes: z, then x, then y).</summary>
    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = Quaternion.Concatenate(
            Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * DegToRad, eulerDegrees.X * DegToRad, eulerDegrees.Z * DegToRad), LocalRotation);

    /// <summary>Euler angles in degrees (each from -180 to 180) of a rotation, in the order the transform applies them.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var sinPitch = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        var pitch = MathF.Asin(sinPitch);
        var yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch, yaw, roll) / DegToRad;
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        // A top-level object's is its own (exactly what its matrix would say), with no matrix to build for it.
        get => _parent is null ? _localPosition : LocalToWorld.Translation;
        set
        {
            if (_parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>World rotation as Euler angles; exact for rotations about one axis, which is all the game uses.</summary>
    public Vector3 EulerAngles
    {
        get => _parent is null ? _localEuler : _parent.EulerAngles + _localEuler;
        set => LocalEulerAngles = _parent is null ? value : value - _parent.EulerAngles;
    }

    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public void Translate(Vector3 delta) => LocalPosition = _localPosition + delta;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Moves this object under another parent (or to the top with null), keeping its world position when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own child");
        var worldPos = Position;
        var worldEuler = EulerAngles;
        var worldScale = LossyScale;
        var oldParent = _parent;
        AttachedTo?.Runtime?.LayoutChanged();
        _parent?.Children.Remove(this);
        _parent = parent;
        parent?.Children.Add(this);
        GameObject.OnParentChanged(oldParent);
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localEuler = parent is null ? worldEuler : worldEuler - parent.EulerAngles;
            MarkDirty(resized: true);
            Position = worldPos;
        }
        else MarkDirty(resized: true);
    }

    public Transform? Find(string path)
    {
        // Walked name by name over the text itself: a lookup allocates nothing.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t.Children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public int GetSiblingIndex() => _parent?.Children.IndexOf(this) ?? 0;

    /// <summary>
    /// The 2D physics world that has bodies or colliders on this object (the first of each, linked through their
    /// NextOnObject): it is told when the transform changes, so that it looks only at what moved.
    /// </summary>
    internal PhysicsWorld2D? World2D;
    internal Rigidbody2D? Bodies2D;
    internal Collider2D? Colliders2D;

    /// <summary>Tells the physics world following this transform that it changed.</summary>
    internal void Moved() => World2D?.TransformMoved(this, resized: true, this);

    /// <param name="resized">The world scale may have changed too (not only the place or the turn).</param>
    /// <param name="origin">The transform that changed (this one, or the parent above it that did).</param>
    private void MarkDirty(bool resized = false, Transform? origin = null)
    {
        origin ??= this;
        Version++;
        World2D?.TransformMoved(this, resized, origin);
        if (_dirty && Children.Count == 0) return;
        _dirty = true;
        foreach (var c in Children) c.MarkDirty(resized, origin);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
    private const float DegToRad = MathF.PI / 180f;
}
