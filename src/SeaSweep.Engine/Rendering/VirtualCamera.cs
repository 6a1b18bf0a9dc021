using System.Numerics;

namespace SeaSweep.Engine.Rendering;

/// <summary>A path through waypoints; a path position p lies between waypoints floor(p) and floor(p)+1, clamped at the ends.</summary>
public sealed class DollyTrack : Component
{
    public List<Vector3> waypoints = new();

    public Vector3 Evaluate(float pathPosition)
    {
        if (waypoints.Count == 0) return transform.position;
        if (waypoints.Count == 1) return Vector3.Transform(waypoints[0], transform.localToWorldMatrix);
        var p = Math.Clamp(pathPosition, 0f, waypoints.Count - 1);
        var i = Math.Min((int)MathF.Floor(p), waypoints.Count - 2);
        var t = p - i;
        // Smoothstep between waypoints so a move along the track eases in and out.
        t = t * t * (3 - 2 * t);
        return Vector3.Transform(Vector3.Lerp(waypoints[i], waypoints[i + 1], t), transform.localToWorldMatrix);
    }
}

/// <summary>
/// Drives a real camera from a rig: placed on a dolly track at a path position, aimed at a look-at
/// point, with its own orthographic lens size. The camera follows the rig every frame.
/// </summary>
public sealed class VirtualCamera : Component
{
    public Camera? output;
    public DollyTrack? track;
    public Transform? lookAt;
    public float pathPosition;
    public float orthographicSize = 5f;

    protected internal override void Update() => Apply();

    /// <summary>Moves the output camera to where the rig says, now.</summary>
    public void Apply()
    {
        if (output == null) return;
        var ct = output.transform;
        if (track != null) ct.position = track.Evaluate(pathPosition);
        if (lookAt != null)
        {
            var dir = lookAt.position - ct.position;
            if (dir.LengthSquared() > 1e-8f)
                ct.rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(dir), Vector3.UnitY));
        }
        output.orthographicSize = orthographicSize;
    }
}
