using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace SeaSweep.Engine.Dynamics;

/// <summary>
/// The simulation of the water plane (world x–z mapped onto the 2D world's x–y), stepped at a
/// fixed rate. Contacts are gathered during a step and delivered after it, so handlers may
/// switch colliders off or destroy objects.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;
    private readonly World world = new(AVec.Zero);
    private readonly List<Rigidbody> bodies = new();
    private List<ContactEvent> contactEvents = new(), delivering = new();

    private readonly record struct ContactEvent(Collider Self, Collider Other, Vector3 Normal, Vector3 P0, Vector3 P1, int Count);
    private readonly List<ICollisionHandler> handlerScratch = new();
    internal readonly List<Collider> Colliders = new();
    private double accumulator;
    public int MaxSubSteps { get; set; } = 4;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        // Continuous collision allocates on every step. Pieces move at most about a unit per
        // step, and the walls and the ship are thicker than that, so discrete steps suffice.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
    }

    public int BodyCount => world.BodyList.Count;

    internal Body EnsureBody(Rigidbody rb)
    {
        if (rb.AttachedBody != null) return rb.AttachedBody;
        var p = rb.Transform.Position;
        var b = world.CreateBody(new AVec(p.X, p.Z), 0f, BodyType.Dynamic);
        b.Tag = rb;
        b.SleepingAllowed = false;
        rb.AttachedBody = b;
        rb.BaseRotation = rb.Transform.Rotation;
        rb.ApplySettings(b);
        rb.SyncedVersion = rb.Transform.Version;
        bodies.Add(rb);
        return b;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.AttachedBody == null) return;
        foreach (var f in rb.AttachedBody.FixtureList.ToArray())
            if (f.Tag is Collider c) c.Fixture = null;
        world.Remove(rb.AttachedBody);
        rb.AttachedBody = null;
        bodies.Remove(rb);
    }

    internal void Attach(Collider c)
    {
        if (c.Fixture != null) return;
        Body body;
        var offset = Vector2.Zero;
        var rb = c.AttachedRigidbody;
        if (rb != null && !rb.Destroyed)
        {
            body = EnsureBody(rb);
        }
        else
        {
            var p = c.Transform.Position;
            c.OwnStaticBody ??= world.CreateBody(new AVec(p.X, p.Z), 0f, BodyType.Static);
            body = c.OwnStaticBody;
        }
        var f = c.CreateFixture(body, offset);
        f.Restitution = c.Bounciness;
        f.Friction = c.Friction;
        f.IsSensor = c.IsTrigger;
        f.Tag = c;
        f.OnCollision += OnCollision;
        c.Fixture = f;
        rb?.ReapplyMass();
    }

    internal void Detach(Collider c)
    {
        if (c.Fixture != null)
        {
            c.Fixture.OnCollision -= OnCollision;
            c.Fixture.Body?.Remove(c.Fixture);
            c.Fixture = null;
        }
        if (c.OwnStaticBody != null) { world.Remove(c.OwnStaticBody); c.OwnStaticBody = null; }
    }

    private bool OnCollision(Fixture sender, Fixture other, Contact contact)
    {
        if (sender.Tag is not Collider self || other.Tag is not Collider otherCollider) return true;
        contact.GetWorldManifold(out var n, out var pts);
        // The manifold normal points from fixture A to B; the receiver wants it pointing at itself.
        var sign = contact.FixtureA == sender ? -1f : 1f;
        var y = self.Transform.Position.Y;
        var count = Math.Clamp(contact.Manifold.PointCount, 1, 2);
        var p0 = new Vector3(pts[0].X, y, pts[0].Y);
        var p1 = count > 1 ? new Vector3(pts[1].X, y, pts[1].Y) : p0;
        var normal = new Vector3(n.X * sign, 0, n.Y * sign);
        if (normal != Vector3.Zero) normal = Vector3.Normalize(normal);
        contactEvents.Add(new ContactEvent(self, otherCollider, normal, p0, p1, count));
        return true;
    }

    internal void Simulate(float dt)
    {
        var step = runtime.Time.FixedDeltaTime;
        accumulator += dt;
        var steps = 0;
        while (accumulator >= step - 1e-7 && steps < MaxSubSteps)
        {
            accumulator -= step;
            steps++;
            SyncIn();
            world.Step(step);
            SyncOut();
            Deliver();
        }
        if (steps == MaxSubSteps) accumulator = 0;
    }

    /// <summary>Objects moved by code since the last step take their bodies with them.</summary>
    private void SyncIn()
    {
        foreach (var rb in bodies)
        {
            if (rb.AttachedBody == null || rb.Transform.Version == rb.SyncedVersion) continue;
            var p = rb.Transform.Position;
            rb.AttachedBody.SetTransform(new AVec(p.X, p.Z), rb.AttachedBody.Rotation);
            rb.SyncedVersion = rb.Transform.Version;
        }
        foreach (var c in Colliders)
        {
            if (c.OwnStaticBody == null) continue;
            var p = c.Transform.Position;
            var at = new AVec(p.X, p.Z);
            if (c.OwnStaticBody.Position != at) c.OwnStaticBody.SetTransform(at, 0f);
        }
    }

    private void SyncOut()
    {
        foreach (var rb in bodies)
        {
            if (rb.AttachedBody == null || !rb.AttachedBody.Enabled || rb.IsKinematic && rb.AttachedBody.LinearVelocity == AVec.Zero) continue;
            var t = rb.Transform;
            var p = t.Position;
            t.Position = new Vector3(rb.AttachedBody.Position.X, p.Y, rb.AttachedBody.Position.Y);
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -rb.AttachedBody.Rotation) * rb.BaseRotation;
            rb.SyncedVersion = t.Version;
        }
    }

    private void Deliver()
    {
        if (contactEvents.Count == 0) return;
        // Handlers may cause new contacts to be queued; they wait for the next step.
        (contactEvents, delivering) = (delivering, contactEvents);
        foreach (var e in delivering)
        {
            if (e.Self.Destroyed || e.Other.Destroyed) continue;
            var receiver = e.Self.AttachedRigidbody?.GameObject ?? e.Self.GameObject;
            handlerScratch.Clear();
            receiver.GetComponents(handlerScratch);
            if (handlerScratch.Count == 0) continue;
            // One contact object per receiving collider, reused: bumps between floating pieces
            // happen all the time and should cost nothing. Handlers copy what they keep.
            var collision = e.Self.LastCollision ??= new Collision();
            var points = e.Count == 1 ? (e.Self.OnePoint ??= new ContactPoint[1]) : (e.Self.TwoPoints ??= new ContactPoint[2]);
            points[0] = new ContactPoint(e.P0, e.Normal);
            if (e.Count > 1) points[1] = new ContactPoint(e.P1, e.Normal);
            collision.Collider = e.Other;
            collision.Contacts = points;
            foreach (var h in handlerScratch)
                if (h is Component { IsActiveAndEnabled: true }) h.OnCollisionEnter(collision);
        }
        delivering.Clear();
    }

    /// <summary>The nearest collider along the ray within the distance; colliders that are off are skipped.</summary>
    public bool Raycast(Ray ray, out RaycastHit nearest, float maxDistance, Func<Collider, bool>? filter = null)
    {
        nearest = default;
        var found = false;
        foreach (var c in Colliders)
        {
            if (!c.IsActiveAndEnabled || (filter != null && !filter(c))) continue;
            if (c.Raycast(ray, out var hit, maxDistance) && (!found || hit.Distance < nearest.Distance))
            {
                nearest = hit;
                found = true;
            }
        }
        return found;
    }
}

public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.MaxValue)
        => Runtime.Current.Physics.Raycast(ray, out hit, maxDistance);
}
