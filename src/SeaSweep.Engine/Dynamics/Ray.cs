using System.Numerics;

namespace SeaSweep.Engine.Dynamics;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public Transform transform => collider.transform;
}

public readonly record struct ContactPoint(Vector3 point, Vector3 normal);

/// <summary>
/// One contact as the receiving object sees it: the other side, and where they touched. Each
/// receiving collider gets the same object again for its next contact, so keep copies, not it.
/// </summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.attachedRigidbody?.gameObject ?? collider.gameObject;
    public ContactPoint[] contacts { get; internal set; } = Array.Empty<ContactPoint>();
    public ContactPoint GetContact(int index) => contacts[index];
    public int contactCount => contacts.Length;
}

/// <summary>Components on a body's object that want to hear when it starts touching another body.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}

public enum ForceMode { Force, Impulse, VelocityChange }
