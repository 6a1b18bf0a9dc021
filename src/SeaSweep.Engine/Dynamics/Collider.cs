/*
 * Gives objects a shape that serves two separate uses: contacts in the 2D simulation and 3D ray
 * tests. Switching a collider on lists it in PhysicsWorld.Colliders and, if it is simulated, has
 * Attach call CreateFixture on the Rigidbody's body or on a static body of its own; switching it
 * off undoes both. Ray tests do not use the fixture: each shape computes its hit from the current
 * Transform and passes it through Finish, and PhysicsWorld.Raycast keeps the nearest.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace SeaSweep.Engine.Dynamics;

/// <summary>
/// A shape on the water plane. Colliders on an object with a <see cref="Rigidbody"/> move with
/// it; others are fixed in place. Turning a collider off takes it out of the simulation.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>
    /// Set by PhysicsWorld.Attach and cleared by Detach or RemoveBody. While it is not null, Attach
    /// returns at once, so a collider has one fixture at a time.
    /// </summary>
    internal Fixture? Fixture;
    /// <summary>
    /// Used when there is no live Rigidbody at attach time; Rigidbody.Awake later moves such a
    /// collider onto the real body.
    /// </summary>
    internal Body? OwnStaticBody;
    internal Collision? LastCollision;
    internal ContactPoint[]? OnePoint, TwoPoints;
    /// <summary>
    /// This and the next three settings are read when the fixture is made, so a later change shows
    /// in the simulation only after the collider is attached again.
    /// </summary>
    public float Bounciness { get; set; } = 0.6f;
    public float Friction { get; set; } = 0.1f;
    public float Density { get; set; } = 1f;
    public bool IsTrigger { get; set; }

    public Rigidbody? AttachedRigidbody => GameObject.GetComponent<Rigidbody>();

    /// <summary>Ray test against this collider alone.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    /// <summary>Whether the collider takes part in the 2D simulation (the water plane only answers rays).</summary>
    internal virtual bool Simulated => true;

    internal abstract Fixture CreateFixture(Body body, Vector2 offset);

    protected internal override void OnEnable()
    {
        var physics = GameObject.Runtime.Physics;
        // Listed even when not simulated, since PhysicsWorld.Raycast finds its candidates in this
        // list.
        physics.Colliders.Add(this);
        if (Simulated) physics.Attach(this);
    }

    protected internal override void OnDisable()
    {
        var physics = GameObject.Runtime.Physics;
        physics.Colliders.Remove(this);
        physics.Detach(this);
    }

    protected static bool Finish(Collider c, float distance, Ray ray, Vector3 normal, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (distance < 0 || distance > maxDistance) return false;
        hit = new RaycastHit { Collider = c, Distance = distance, Point = ray.GetPoint(distance), Normal = normal };
        return true;
    }

    internal static AVec ToPlane(Vector3 v) => new(v.X, v.Z);
}

/// <summary>A ball on the water: a circle in the simulation, a sphere for rays.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public Vector3 Center { get; set; }

    /// <summary>
    /// Only the x scale counts, and its absolute value keeps the radius positive under mirroring:
    /// radius 0.5 at scale -2 gives 1.
    /// </summary>
    private float WorldRadius => Radius * MathF.Abs(Transform.LossyScale.X);

    internal override Fixture CreateFixture(Body body, Vector2 offset)
    {
        var f = body.CreateCircle(WorldRadius, Density, new AVec(offset.X + Center.X, offset.Y + Center.Z));
        return f;
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        var c = Transform.Position + Center;
        var r = WorldRadius;
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        // A quarter of the usual discriminant, which needs a ray direction of length 1. From 5
        // above a ball of radius 1, looking down, b is -5, disc is 25 - 24 = 1 and the near hit is
        // at 5 - 1 = 4.
        var disc = b * b - (Vector3.Dot(oc, oc) - r * r);
        hit = default;
        if (disc < 0) return false;
        var t = -b - MathF.Sqrt(disc);
        // A negative near root means the ray starts inside or past the ball. The far root is the
        // way out, or is negative too and gets rejected by Finish.
        if (t < 0) t = -b + MathF.Sqrt(disc);
        var p = ray.GetPoint(t);
        return Finish(this, t, ray, Vector3.Normalize(p - c), maxDistance, out hit);
    }
}

/// <summary>A box, axis-aligned on the water plane; its height only matters for rays.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }

    internal override Fixture CreateFixture(Body body, Vector2 offset)
    {
        var s = Size * Vector3.Abs(Transform.LossyScale);
        return body.CreateRectangle(s.X, s.Z, Density, new AVec(offset.X + Center.X, offset.Y + Center.Z));
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        var s = Size * Vector3.Abs(Transform.LossyScale) * 0.5f;
        var c = Transform.Position + Center;
        var min = c - s; var max = c + s;
        // Starting tmin at 0 ignores faces behind the origin; a ray that starts inside reports
        // distance 0 and a zero normal.
        float tmin = 0, tmax = float.MaxValue;
        var normal = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = Get(ray.Origin, axis); var d = Get(ray.Direction, axis);
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < Get(min, axis) || o > Get(max, axis)) { hit = default; return false; }
                continue;
            }
            var t1 = (Get(min, axis) - o) / d; var t2 = (Get(max, axis) - o) / d;
            // A ray going up an axis enters by the min face, whose normal is negative; going down,
            // the times swap and the max face is hit. From y 5 straight down onto a unit box at
            // the origin, 5.5 and 4.5 swap, so the hit is at 4.5 with normal +y.
            var sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin) { tmin = t1; normal = Axis(axis) * sign; }
            tmax = Math.Min(tmax, t2);
            if (tmin > tmax) { hit = default; return false; }
        }
        return Finish(this, tmin, ray, normal, maxDistance, out hit);
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    private static Vector3 Axis(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
}

/// <summary>The water surface: a horizontal plane at the object's height that only answers rays.</summary>
public sealed class PlaneCollider : Collider
{
    /// <summary>Extent on x and z; zero means without end.</summary>
    public Vector2 Size { get; set; }

    /// <summary>
    /// Keeps OnEnable from calling Attach, so the throwing CreateFixture below is not reached that
    /// way.
    /// </summary>
    internal override bool Simulated => false;
    internal override Fixture CreateFixture(Body body, Vector2 offset) => throw new NotSupportedException();

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var y = Transform.Position.Y;
        if (MathF.Abs(ray.Direction.Y) < 1e-8f) return false;
        var t = (y - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0) return false;
        var p = ray.GetPoint(t);
        // Size is the full extent, with its Y measured along world z: (10, 4) accepts points up to
        // 5 away on x and 2 on z.
        if (Size != Vector2.Zero)
        {
            var c = Transform.Position;
            if (MathF.Abs(p.X - c.X) > Size.X / 2 || MathF.Abs(p.Z - c.Z) > Size.Y / 2) return false;
        }
        return Finish(this, t, ray, Vector3.UnitY, maxDistance, out hit);
    }
}
