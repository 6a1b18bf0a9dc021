/*
 * Keeps the scene tree and each object's place in it. Only local position, rotation and scale are
 * stored; world values are worked out on each read by walking up the parents, and the world
 * setters convert back to local ones. Changes, including a new parent or sibling order, end in
 * Touch, which raises Version on the object and everything below it. PhysicsWorld compares Version
 * with the number it last stored to decide whether a body must follow its object.
 */
using System.Numerics;

namespace SeaSweep.Engine.Core;

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parentTransform;
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    public GameObject GameObject { get; }
    internal Transform(GameObject owner) { GameObject = owner; }

    public Transform? Parent => parentTransform;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Bumped on every change here or above, so caches (physics sync, renderers) can tell.</summary>
    public int Version { get; private set; }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parentTransform) return;
        // The walk starts at newParent itself, so passing this object or a descendant throws
        // before anything has changed. A loop would make the world getters and Touch recurse
        // without end.
        for (var p = newParent; p != null; p = p.parentTransform)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        // The world pose must be read before the links change, because both getters go through the
        // current parent.
        var worldPos = Position; var worldRot = Rotation;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays) { Position = worldPos; Rotation = worldRot; }
        Touch();
    }

    /// <summary>Moves this object to the front of its parent's children: drawn first, under its siblings.</summary>
    public void SetAsFirstSibling()
    {
        if (parentTransform == null) return;
        parentTransform.children.Remove(this);
        parentTransform.children.Insert(0, this);
        Touch();
    }

    public Vector3 LocalPosition { get => localPos; set { localPos = value; Touch(); } }
    public Quaternion LocalRotation { get => localRot; set { localRot = value; Touch(); } }
    public Vector3 LocalScale { get => localScl; set { localScl = value; Touch(); } }
    public Vector3 LocalEulerAngles { set => LocalRotation = Euler(value); }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // Row-vector order: scale first, then rotation, translation and the parent's matrix. A
            // child at local x 1 under an unrotated parent at x 5 with scale 2 lands at 1 * 2 + 5
            // = 7.
            var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
            return parentTransform == null ? local : local * parentTransform.LocalToWorldMatrix;
        }
    }

    public Vector3 Position
    {
        get => parentTransform == null ? localPos : Vector3.Transform(localPos, parentTransform.LocalToWorldMatrix);
        set
        {
            if (parentTransform == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parentTransform.LocalToWorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => parentTransform == null ? localRot : Quaternion.Normalize(parentTransform.Rotation * localRot);
        // Multiplying by the inverse on the left undoes the getter's parent * local product.
        set => LocalRotation = parentTransform == null ? value : Quaternion.Normalize(Quaternion.Inverse(parentTransform.Rotation) * value);
    }

    public Vector3 LossyScale => parentTransform == null ? localScl : localScl * parentTransform.LossyScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void Translate(Vector3 delta) => Position += delta;

    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.GameObject.Name == childName) return c;
        return null;
    }

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    /// <summary>Rotation that turns local +y onto the given direction.</summary>
    public static Quaternion UpTo(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var dot = Vector3.Dot(Vector3.UnitY, d);
        // Close to straight up or down the cross product below shrinks towards zero and gives no
        // usable axis, so both cases are answered directly.
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // For direction +x the dot is 0 and the axis is -z, giving a quarter turn that carries +y
        // onto +x.
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private void Touch()
    {
        Version++;
        foreach (var c in children) c.Touch();
    }
}
