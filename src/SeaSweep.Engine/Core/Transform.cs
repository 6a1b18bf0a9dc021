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

    public GameObject gameObject { get; }
    internal Transform(GameObject owner) { gameObject = owner; }

    public Transform? parent => parentTransform;
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Bumped on every change here or above, so caches (physics sync, renderers) can tell.</summary>
    public int version { get; private set; }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parentTransform) return;
        for (var p = newParent; p != null; p = p.parentTransform)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var worldPos = position; var worldRot = rotation;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays) { position = worldPos; rotation = worldRot; }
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

    public Vector3 localPosition { get => localPos; set { localPos = value; Touch(); } }
    public Quaternion localRotation { get => localRot; set { localRot = value; Touch(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; Touch(); } }
    public Vector3 localEulerAngles { set => localRotation = Euler(value); }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
            return parentTransform == null ? local : local * parentTransform.localToWorldMatrix;
        }
    }

    public Vector3 position
    {
        get => parentTransform == null ? localPos : Vector3.Transform(localPos, parentTransform.localToWorldMatrix);
        set
        {
            if (parentTransform == null) { localPosition = value; return; }
            Matrix4x4.Invert(parentTransform.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get => parentTransform == null ? localRot : Quaternion.Normalize(parentTransform.rotation * localRot);
        set => localRotation = parentTransform == null ? value : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
    }

    public Vector3 lossyScale => parentTransform == null ? localScl : localScl * parentTransform.lossyScale;

    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public void Translate(Vector3 delta) => position += delta;

    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.gameObject.name == childName) return c;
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
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private void Touch()
    {
        version++;
        foreach (var c in children) c.Touch();
    }
}
