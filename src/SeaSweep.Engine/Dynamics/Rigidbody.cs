using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace SeaSweep.Engine.Dynamics;

/// <summary>
/// A body that moves on the water plane: x and z come from the simulation, the height stays
/// with the transform. Its colliders are the ones on the same object.
/// </summary>
public sealed class Rigidbody : Component
{
    internal Body? body;
    internal int syncedVersion = -1;
    internal Quaternion baseRotation = Quaternion.Identity;
    private bool kinematic;
    private float linearDrag = 0.8f, spinDrag = 1.5f;
    private float? massOverride;

    internal Body Body => body ?? throw new InvalidOperationException($"{gameObject.name} has no body yet");

    protected internal override void Awake()
    {
        var physics = gameObject.runtime.physics;
        physics.EnsureBody(this);
        // Colliders that were switched on before this body existed sit on a fixed body of their own: move them over.
        var own = new List<Collider>();
        gameObject.GetComponents(own);
        foreach (var c in own)
            if (c.ownStaticBody != null) { physics.Detach(c); physics.Attach(c); }
    }

    // An inactive object's body leaves the simulation and keeps its velocity for when it comes back.
    protected internal override void OnEnable() { if (body != null) body.Enabled = true; }
    protected internal override void OnDisable() { if (body != null) body.Enabled = false; }

    protected internal override void OnDestroy() => gameObject.runtime.physics.RemoveBody(this);

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            kinematic = value;
            if (body == null) return;
            body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
            ReapplyMass(); // a type change recomputes the mass from the fixtures
        }
    }

    public float drag { get => linearDrag; set { linearDrag = value; if (body != null) body.LinearDamping = value; } }
    public float angularDrag { get => spinDrag; set { spinDrag = value; if (body != null) body.AngularDamping = value; } }

    public float mass
    {
        get => body?.Mass ?? massOverride ?? 1f;
        set { massOverride = value; if (body != null) body.Mass = value; }
    }

    internal void ApplySettings(Body b)
    {
        b.BodyType = kinematic ? BodyType.Kinematic : BodyType.Dynamic;
        b.LinearDamping = linearDrag;
        b.AngularDamping = spinDrag;
        if (massOverride is { } m) b.Mass = m;
    }

    internal void ReapplyMass() { if (massOverride is { } m && body != null) body.Mass = m; }

    /// <summary>Velocity on the water plane (y is always 0).</summary>
    public Vector3 velocity
    {
        get { var v = Body.LinearVelocity; return new Vector3(v.X, 0, v.Y); }
        set => Body.LinearVelocity = new AVec(value.X, value.Z);
    }

    /// <summary>Spin about the vertical axis, in radians per second, as (0, w, 0).</summary>
    public Vector3 angularVelocity
    {
        get => new(0, -Body.AngularVelocity, 0);
        set => Body.AngularVelocity = -value.Y;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return; // moved only by its velocity and by code
        var f = new AVec(force.X, force.Z);
        switch (mode)
        {
            case ForceMode.Impulse: Body.ApplyLinearImpulse(f); break;
            case ForceMode.VelocityChange: Body.LinearVelocity += f; break;
            default: Body.ApplyForce(f); break;
        }
        Body.Awake = true;
    }

    public void AddTorque(float torque) => Body.ApplyAngularImpulse(-torque);

    public Vector3 position => new(Body.Position.X, transform.position.Y, Body.Position.Y);
}
