using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Physics;

/// <summary>
/// A physical shape on a game object, on the object's layer. Solid colliders block rays, bodies and
/// character controllers; trigger colliders only report who is inside them. The world-space shape is
/// taken from the transform (position, turn about the vertical axis, scale) and cached until the
/// transform chain or a shape property changes, so queries never rebuild anything that stood still.
/// </summary>
public abstract class Collider : Component
{
    private struct PoseLevel
    {
        public Transform Transform;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
    }

    private enum PoseChange { None, Moved, Reparented }

    private PoseLevel[] _pose = new PoseLevel[2];
    private int _poseDepth = -1;
    private bool _shapeDirty = true;
    private int _bodyVersion = -1;
    private bool _isTrigger;
    private Vector3 _center;

    internal WorldShape Shape;
    internal int ShapeVersion;
    internal int WorldIndex = -1;
    internal int TriggerIndex = -1;

    // Broad phase: the tree slot while filed, else the place in the loose list; how many frames it has stood still.
    internal int TreeSlot = -1;
    internal int LooseIndex = -1;
    internal int SettledVersion = -1;
    internal int StillFrames;

    /// <summary>The body this collider moves with: its own controller, or the nearest rigid body on it or above it.</summary>
    internal Component? Body { get; private set; }

    internal bool IsRegistered => WorldIndex >= 0;

    /// <summary>A trigger reports enter and exit instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (IsRegistered) Engine.Physics.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureShape();
            return new Bounds(Shape.Min, Shape.Max);
        }
    }

    /// <summary>The rigid body this collider belongs to, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (IsRegistered) EnsureShape();
            else Body = ResolveBody();
            return Body as Rigidbody;
        }
    }

    protected override void OnEnable() => Engine.Physics.Register(this);

    protected override void OnDisable() => Engine.Physics.Unregister(this);

    private protected void SetShapeValue<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        if (TreeSlot >= 0) Engine.Physics.OnShapeChanging(this);
        field = value;
        _shapeDirty = true;
    }

    /// <summary>The shape in world space from the current transform.</summary>
    private protected abstract WorldShape BuildShape();

    /// <summary>Brings the cached world shape (and the owning body) up to date with the transform.</summary>
    internal void EnsureShape()
    {
        var world = Engine.Physics;
        // A filed collider leaves the tree before anything about its pose or shape changes.
        if (TreeSlot >= 0 && _bodyVersion == world.BodyVersion) return;
        var change = CheckPose();
        if (change == PoseChange.Reparented || _bodyVersion != world.BodyVersion)
        {
            Body = ResolveBody();
            _bodyVersion = world.BodyVersion;
        }
        if (change == PoseChange.None && !_shapeDirty) return;
        if (change != PoseChange.None) RecordPose();
        Shape = BuildShape();
        _shapeDirty = false;
        ShapeVersion++;
    }

    private PoseChange CheckPose()
    {
        if (_poseDepth < 0) return PoseChange.Reparented;
        var result = PoseChange.None;
        var i = 0;
        for (var t = Transform; t is not null; t = t.Parent, i++)
        {
            if (i >= _poseDepth) return PoseChange.Reparented;
            ref var level = ref _pose[i];
            if (!ReferenceEquals(level.Transform, t)) return PoseChange.Reparented;
            if (result == PoseChange.None &&
                (level.Position != t.LocalPosition || level.Rotation != t.LocalRotation || level.Scale != t.LocalScale))
                result = PoseChange.Moved;
        }
        return i != _poseDepth ? PoseChange.Reparented : result;
    }

    private void RecordPose()
    {
        var depth = 0;
        for (var t = Transform; t is not null; t = t.Parent) depth++;
        if (_pose.Length < depth) _pose = new PoseLevel[depth];
        var i = 0;
        for (var t = Transform; t is not null; t = t.Parent, i++)
            _pose[i] = new PoseLevel { Transform = t, Position = t.LocalPosition, Rotation = t.LocalRotation, Scale = t.LocalScale };
        _poseDepth = depth;
    }

    private Component? ResolveBody()
    {
        if (this is CharacterController { IsBodyLive: true }) return this;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { IsRegistered: true } rb) return rb;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CharacterController { IsBodyLive: true } cc && cc != this) return cc;
        }
        return null;
    }

    /// <summary>Box turn from the transform: only the turn about the vertical axis counts.</summary>
    private protected static void YawOf(Transform t, out float cos, out float sin)
    {
        var right = t.Right;
        var flat = new Vector2(right.X, right.Z);
        if (flat.LengthSquared() > 1e-8f)
        {
            flat = Vector2.Normalize(flat);
            cos = flat.X;
            sin = flat.Y;
            return;
        }
        var forward = t.Forward;
        flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() > 1e-8f)
        {
            flat = Vector2.Normalize(flat);
            cos = flat.Y;
            sin = -flat.X;
            return;
        }
        cos = 1f;
        sin = 0f;
    }
}
