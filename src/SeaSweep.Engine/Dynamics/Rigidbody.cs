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
    internal Body? AttachedBody;
    internal int SyncedVersion = -1;
    internal Quaternion BaseRotation = Quaternion.Identity;
    private bool kinematic;
    private float linearDrag = 0.8f, spinDrag = 1.5f;
    private float? massOverride;

    internal Body Body => AttachedBody ?? throw new InvalidOperationException($"{GameObject.Name} has no body yet");

    protected internal override void Awake()
    {
        var physics = GameObject.Runtime.Physics;
        physics.EnsureBody(this);
        // Colliders that were switched on before this body existed sit on a fixed body of their own: move them over.
        var own = new List<Collider>();
        GameObject.GetComponents(own);
        foreach (var c in own)
            if (c.OwnStaticBody != null) { physics.Detach(c); physics.Attach(c); }
    }

    // An inactive object's body leaves the simulation and keeps its velocity for when it comes back.
    protected internal override void OnEnable() { if (AttachedBody != null) AttachedBody.Enabled = true; }
    protected internal override void OnDisable() { if (AttachedBody != null) AttachedBody.Enabled = false; }

    protected internal override void OnDestroy() => GameObject.Runtime.Physics.RemoveBody(this);

    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            kinematic = value;
            if (AttachedBody == null) return;
            AttachedBody.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
            ReapplyMass(); // a type change recomputes the mass from the fixtures
        }
    }

    public float Drag { get => linearDrag; set { linearDrag = value; if (AttachedBody != null) AttachedBody.LinearDamping = value; } }
    public float AngularDrag { get => spinDrag; set { spinDrag = value; if (AttachedBody != null) AttachedBody.AngularDamping = value; } }

    public float Mass
    {
        get => AttachedBody?.Mass ?? massOverride ?? 1f;
        set { massOverride = value; if (AttachedBody != null) AttachedBody.Mass = value; }
    }

    internal void ApplySettings(Body b)
    {
        b.BodyType = kinematic ? BodyType.Kinematic : BodyType.Dynamic;
        b.LinearDamping = linearDrag;
        b.AngularDamping = spinDrag;
        if (massOverride is { } m) b.Mass = m;
    }

    internal void ReapplyMass() { if (massOverride is { } m && AttachedBody != null) AttachedBody.Mass = m; }

    /// <summary>Velocity on the water plane (y is always 0).</summary>
    public Vector3 Velocity
    {
        get { var v = Body.LinearVelocity; return new Vector3(v.X, 0, v.Y); }
        set => Body.LinearVelocity = new AVec(value.X, value.Z);
    }

    /// <summary>Spin about the vertical axis, in radians per second, as (0, w, 0).</summary>
    public Vector3 AngularVelocity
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

    public Vector3 Position => new(Body.Position.X, Transform.Position.Y, Body.Position.Y);
}
