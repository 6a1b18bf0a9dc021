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

    private readonly record struct ContactEvent(Collider self, Collider other, Vector3 normal, Vector3 p0, Vector3 p1, int count);
    private readonly List<ICollisionHandler> handlerScratch = new();
    internal readonly List<Collider> colliders = new();
    private double accumulator;
    public int maxSubSteps { get; set; } = 4;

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
        if (rb.body != null) return rb.body;
        var p = rb.transform.position;
        var b = world.CreateBody(new AVec(p.X, p.Z), 0f, BodyType.Dynamic);
        b.Tag = rb;
        b.SleepingAllowed = false;
        rb.body = b;
        rb.baseRotation = rb.transform.rotation;
        rb.ApplySettings(b);
        rb.syncedVersion = rb.transform.version;
        bodies.Add(rb);
        return b;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.body == null) return;
        foreach (var f in rb.body.FixtureList.ToArray())
            if (f.Tag is Collider c) c.fixture = null;
        world.Remove(rb.body);
        rb.body = null;
        bodies.Remove(rb);
    }

    internal void Attach(Collider c)
    {
        if (c.fixture != null) return;
        Body body;
        var offset = Vector2.Zero;
        var rb = c.attachedRigidbody;
        if (rb != null && !rb.destroyed)
        {
            body = EnsureBody(rb);
        }
        else
        {
            var p = c.transform.position;
            c.ownStaticBody ??= world.CreateBody(new AVec(p.X, p.Z), 0f, BodyType.Static);
            body = c.ownStaticBody;
        }
        var f = c.CreateFixture(body, offset);
        f.Restitution = c.bounciness;
        f.Friction = c.friction;
        f.IsSensor = c.isTrigger;
        f.Tag = c;
        f.OnCollision += OnCollision;
        c.fixture = f;
        rb?.ReapplyMass();
    }

    internal void Detach(Collider c)
    {
        if (c.fixture != null)
        {
            c.fixture.OnCollision -= OnCollision;
            c.fixture.Body?.Remove(c.fixture);
            c.fixture = null;
        }
        if (c.ownStaticBody != null) { world.Remove(c.ownStaticBody); c.ownStaticBody = null; }
    }

    private bool OnCollision(Fixture sender, Fixture other, Contact contact)
    {
        if (sender.Tag is not Collider self || other.Tag is not Collider otherCollider) return true;
        contact.GetWorldManifold(out var n, out var pts);
        // The manifold normal points from fixture A to B; the receiver wants it pointing at itself.
        var sign = contact.FixtureA == sender ? -1f : 1f;
        var y = self.transform.position.Y;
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
        var step = runtime.time.fixedDeltaTime;
        accumulator += dt;
        var steps = 0;
        while (accumulator >= step - 1e-7 && steps < maxSubSteps)
        {
            accumulator -= step;
            steps++;
            SyncIn();
            world.Step(step);
            SyncOut();
            Deliver();
        }
        if (steps == maxSubSteps) accumulator = 0;
    }

    /// <summary>Objects moved by code since the last step take their bodies with them.</summary>
    private void SyncIn()
    {
        foreach (var rb in bodies)
        {
            if (rb.body == null || rb.transform.version == rb.syncedVersion) continue;
            var p = rb.transform.position;
            rb.body.SetTransform(new AVec(p.X, p.Z), rb.body.Rotation);
            rb.syncedVersion = rb.transform.version;
        }
        foreach (var c in colliders)
        {
            if (c.ownStaticBody == null) continue;
            var p = c.transform.position;
            var at = new AVec(p.X, p.Z);
            if (c.ownStaticBody.Position != at) c.ownStaticBody.SetTransform(at, 0f);
        }
    }

    private void SyncOut()
    {
        foreach (var rb in bodies)
        {
            if (rb.body == null || !rb.body.Enabled || rb.isKinematic && rb.body.LinearVelocity == AVec.Zero) continue;
            var t = rb.transform;
            var p = t.position;
            t.position = new Vector3(rb.body.Position.X, p.Y, rb.body.Position.Y);
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -rb.body.Rotation) * rb.baseRotation;
            rb.syncedVersion = t.version;
        }
    }

    private void Deliver()
    {
        if (contactEvents.Count == 0) return;
        // Handlers may cause new contacts to be queued; they wait for the next step.
        (contactEvents, delivering) = (delivering, contactEvents);
        foreach (var e in delivering)
        {
            if (e.self.destroyed || e.other.destroyed) continue;
            var receiver = e.self.attachedRigidbody?.gameObject ?? e.self.gameObject;
            handlerScratch.Clear();
            receiver.GetComponents(handlerScratch);
            if (handlerScratch.Count == 0) continue;
            // One contact object per receiving collider, reused: bumps between floating pieces
            // happen all the time and should cost nothing. Handlers copy what they keep.
            var collision = e.self.lastCollision ??= new Collision();
            var points = e.count == 1 ? (e.self.onePoint ??= new ContactPoint[1]) : (e.self.twoPoints ??= new ContactPoint[2]);
            points[0] = new ContactPoint(e.p0, e.normal);
            if (e.count > 1) points[1] = new ContactPoint(e.p1, e.normal);
            collision.collider = e.other;
            collision.contacts = points;
            foreach (var h in handlerScratch)
                if (h is Component { isActiveAndEnabled: true }) h.OnCollisionEnter(collision);
        }
        delivering.Clear();
    }

    /// <summary>The nearest collider along the ray within the distance; colliders that are off are skipped.</summary>
    public bool Raycast(Ray ray, out RaycastHit nearest, float maxDistance, Func<Collider, bool>? filter = null)
    {
        nearest = default;
        var found = false;
        foreach (var c in colliders)
        {
            if (!c.isActiveAndEnabled || (filter != null && !filter(c))) continue;
            if (c.Raycast(ray, out var hit, maxDistance) && (!found || hit.distance < nearest.distance))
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
        => Runtime.Current.physics.Raycast(ray, out hit, maxDistance);
}
