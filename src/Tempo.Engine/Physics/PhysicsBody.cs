using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tempo.Engine;

/// <summary>
/// Makes its object (with the colliders on it and below it, down to the next body) move in the
/// simulation. A dynamic body is moved by gravity, forces and contacts and writes its pose back to
/// its node every physics step; a kinematic body follows its node (moved by animation or code)
/// through its velocity, so it pushes dynamic bodies aside. Moving the node of a dynamic body by
/// code places the body there at the next step. An object with colliders and no body is static.
/// </summary>
public sealed class PhysicsBody : Component
{
    bool _isKinematic;
    bool _useGravity = true;
    float _mass = 1f;
    bool _customInertia;
    Vector3 _inertia = Vector3.One;
    float _drag;
    float _angularDrag = 0.05f;

    [NonSerialized] internal PhysicsWorld _physics;
    [NonSerialized] internal RigidBody _rb;
    [NonSerialized] internal readonly List<Collider> _colliders = new();
    [NonSerialized] internal bool _shapesDirty = true;
    /// <summary>Centre of mass in the node's axes (unscaled by rotation); the simulation body sits there.</summary>
    [NonSerialized] internal Vector3 _com;
    [NonSerialized] internal int _poseVersion = -1;
    [NonSerialized] internal int _depth;
    [NonSerialized] internal Vector3 _builtScale;
    [NonSerialized] internal Vector3 _force, _acceleration, _torque, _angularAcceleration;
    [NonSerialized] Vector3 _velocity, _angularVelocity;

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            ApplyMotionType();
            // A mesh collides as triangles on a kinematic body and as its hull on a dynamic one.
            foreach (var c in _colliders) if (c is MeshCollider) _shapesDirty = true;
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_rb != null) { _rb.AffectedByGravity = value; Wake(); } }
    }

    /// <summary>Loss of speed per second, as a fraction that slows the body by 1 / (1 + drag × dt) each step.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(drag), value, "Drag must be zero or more.");
            _drag = value; ApplyDamping();
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(angularDrag), value, "Drag must be zero or more.");
            _angularDrag = value; ApplyDamping();
        }
    }

    /// <summary>Kilograms; positive.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(mass), value, "A body's mass must be a positive number.");
            if (_customInertia) _inertia *= value / _mass;
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Diagonal of the inertia tensor in the body's axes, about its centre of mass (kg·m²).</summary>
    public Vector3 inertiaTensor
    {
        get
        {
            if (_customInertia) return _inertia;
            _physics?.Refresh();
            if (_rb == null) return _inertia * _mass;
            var inv = _rb.InverseInertia;
            if (!JSymmetricMatrix.Inverse(inv, out var m)) return Vector3.Zero;
            return new Vector3(m.M11, m.M22, m.M33);
        }
        set
        {
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0)) throw new ArgumentOutOfRangeException(nameof(inertiaTensor), value, "Each inertia component must be positive.");
            _inertia = value; _customInertia = true; ApplyMass();
        }
    }

    /// <summary>Lets the inertia follow the colliders again after it was set by hand.</summary>
    public void ResetInertiaTensor() { _customInertia = false; _inertia = Vector3.One; ApplyMass(); }

    public Vector3 velocity
    {
        get => _rb != null ? _rb.Velocity.ToNumerics() : _velocity;
        set { _velocity = value; if (_rb != null) { _rb.Velocity = value.ToJitter(); Wake(); Changed(); } }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => _rb != null ? _rb.AngularVelocity.ToNumerics() : _angularVelocity;
        set { _angularVelocity = value; if (_rb != null) { _rb.AngularVelocity = value.ToJitter(); Wake(); Changed(); } }
    }

    /// <summary>The centre of mass in the node's own axes.</summary>
    public Vector3 centerOfMass { get { _physics?.Refresh(); return _com; } }
    public Vector3 worldCenterOfMass { get { _physics?.Refresh(); return _rb != null ? _rb.Position.ToNumerics() : node.TransformPoint(_com); } }

    /// <summary>The body's position; setting it puts the body (and its node) there at once, without travelling.</summary>
    public Vector3 position { get => node.position; set { node.position = value; Teleport(); } }
    public Quaternion rotation { get => node.rotation; set { node.rotation = value; Teleport(); } }

    /// <summary>Moves the body to <paramref name="target"/>: a kinematic body travels there during the next step (pushing what is in the way).</summary>
    public void MovePosition(Vector3 target) => node.position = target;
    public void MoveRotation(Quaternion target) => node.rotation = target;

    public bool isSleeping => _rb != null && !_rb.IsActive;
    public void WakeUp() => Wake();
    public void Sleep() { if (_rb != null && !_isKinematic) { _rb.SetActivationState(false); Changed(); } }

    public IReadOnlyList<Collider> colliders { get { _physics?.Refresh(); return _colliders; } }

    // ------------------------------------------------------------------ forces

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        Wake();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, BodyRotation), mode);

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var arm = worldPoint - worldCenterOfMass;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>A torque about the world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: angularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        Wake();
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, BodyRotation), mode);

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: pushes the body away from the blast point lowered by
    /// <paramref name="upwardsModifier"/> (so the push also lifts), with a strength that falls linearly from
    /// <paramref name="explosionForce"/> at the blast to zero at <paramref name="explosionRadius"/>, measured to
    /// the nearest point of the body's bounds. A radius of zero or less reaches any distance at full strength.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        _physics?.Refresh();
        var com = worldCenterOfMass;
        var nearest = com;
        if (_rb != null && _rb.Shapes.Count > 0)
        {
            var box = Collider.ExactBounds(_rb.Shapes);
            nearest = Vector3.Clamp(explosionPosition, box.Min.ToNumerics(), box.Max.ToNumerics());
        }
        float distance = Vector3.Distance(nearest, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0)
        {
            if (distance >= explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var away = com - from;
        away = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(away * (explosionForce * falloff), mode);
    }

    // ------------------------------------------------------------------ lifecycle and simulation glue

    protected internal override void OnEnabled() => PhysicsWorld.Of(world).AddBody(this);
    protected internal override void OnDisabled() => _physics?.RemoveBody(this);

    Quaternion BodyRotation => _rb != null ? _rb.Orientation.ToNumerics() : node.rotation;

    void Teleport()
    {
        if (_rb == null) return;
        var q = node.rotation;
        _rb.Position = (node.position + Vector3.Transform(_com, q)).ToJitter();
        _rb.Orientation = q.ToJitter();
        if (_isKinematic) { _rb.Velocity = JVector.Zero; _rb.AngularVelocity = JVector.Zero; }
        _poseVersion = node.poseVersion;
        Wake();
        Changed();
    }

    void Wake() { if (_rb != null && !_isKinematic) _rb.SetActivationState(true); }

    /// <summary>The next physics step must run: something about this body changed outside a step.</summary>
    void Changed() { if (_physics != null) _physics.changed = true; }

    /// <summary>World inverse inertia applied to <paramref name="v"/>.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        _physics?.Refresh();
        if (_rb == null) return v / (_customInertia ? _inertia : _inertia * _mass);
        var q = _rb.Orientation.ToNumerics();
        var local = Vector3.Transform(v, Quaternion.Conjugate(q)).ToJitter();
        var inv = _rb.InverseInertia;
        var r = JVector.Transform(local, inv);
        return Vector3.Transform(r.ToNumerics(), q);
    }

    internal void ApplyMotionType()
    {
        if (_rb == null) return;
        _rb.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Changed();
        _rb.AffectedByGravity = _useGravity;
        if (!_isKinematic) _rb.SetActivationState(true);
        _force = _acceleration = _torque = _angularAcceleration = Vector3.Zero;
    }

    internal void ApplyDamping()
    {
        if (_rb == null) return;
        Changed();
        static float PerStep(float d) => 1f - 1f / (1f + d * Clock.PhysicsStep);
        _rb.Damping = (PerStep(_drag), PerStep(_angularDrag));
    }

    /// <summary>
    /// Mass and inertia from the solid colliders (triggers weigh nothing), scaled to <see cref="mass"/>;
    /// the simulation body already sits at their centre of mass.
    /// </summary>
    internal void ApplyMass()
    {
        if (_rb == null) return;
        Changed();
        if (_customInertia)
        {
            _rb.SetMassInertia(new JSymmetricMatrix(_inertia.X, 0, 0, _inertia.Y, 0, _inertia.Z), _mass);
            return;
        }
        var sum = JSymmetricMatrix.Zero;
        float total = 0;
        foreach (var c in _colliders)
        {
            if (c.isTrigger) continue;
            foreach (var shape in c._shapes)
            {
                if (shape is TriangleShape) continue;
                shape.CalculateMassInertia(out var inertia, out _, out var m);
                if (!(m > 0) || !float.IsFinite(m)) continue;
                sum = JSymmetricMatrix.Add(sum, inertia);
                total += m;
            }
        }
        var scaled = JSymmetricMatrix.Multiply(sum, total > 0 ? _mass / total : 0);
        if (total <= 0 || !(scaled.Determinant() > 1e-20f))
            scaled = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, _mass); // nothing solid: a plain, even spin
        _rb.SetMassInertia(scaled, _mass);
    }

    /// <summary>Hands the velocities set before the body joined the simulation to it.</summary>
    internal void CarryIntoSimulation()
    {
        Changed();
        _rb.Velocity = _velocity.ToJitter();
        _rb.AngularVelocity = _angularVelocity.ToJitter();
    }

    /// <summary>Turns the forces gathered since the last step into velocity changes over <paramref name="dt"/>.</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (_force == Vector3.Zero && _acceleration == Vector3.Zero && _torque == Vector3.Zero && _angularAcceleration == Vector3.Zero) return;
        if (!_isKinematic)
        {
            var dv = (_force / _mass + _acceleration) * dt;
            var dw = (ApplyInverseInertia(_torque) + _angularAcceleration) * dt;
            _rb.Velocity = _rb.Velocity + dv.ToJitter();
            _rb.AngularVelocity = _rb.AngularVelocity + dw.ToJitter();
            _rb.SetActivationState(true);
        }
        _force = _acceleration = _torque = _angularAcceleration = Vector3.Zero;
    }
}
