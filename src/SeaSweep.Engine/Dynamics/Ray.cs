using System.Numerics;

namespace SeaSweep.Engine.Dynamics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public Transform Transform => Collider.Transform;
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// One contact as the receiving object sees it: the other side, and where they touched. Each
/// receiving collider gets the same object again for its next contact, so keep copies, not it.
/// </summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.AttachedRigidbody?.GameObject ?? Collider.GameObject;
    public ContactPoint[] Contacts { get; internal set; } = Array.Empty<ContactPoint>();
    public ContactPoint GetContact(int index) => Contacts[index];
    public int ContactCount => Contacts.Length;
}

/// <summary>Components on a body's object that want to hear when it starts touching another body.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}

public enum ForceMode { Force, Impulse, VelocityChange }
