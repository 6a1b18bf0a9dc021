using System.Numerics;

namespace SeaSweep.Engine.Rendering;

/// <summary>A path through waypoints; a path position p lies between waypoints floor(p) and floor(p)+1, clamped at the ends.</summary>
public sealed class DollyTrack : Component
{
    public List<Vector3> Waypoints = new();

    public Vector3 Evaluate(float pathPosition)
    {
        if (Waypoints.Count == 0) return Transform.Position;
        if (Waypoints.Count == 1) return Vector3.Transform(Waypoints[0], Transform.LocalToWorldMatrix);
        var p = Math.Clamp(pathPosition, 0f, Waypoints.Count - 1);
        var i = Math.Min((int)MathF.Floor(p), Waypoints.Count - 2);
        var t = p - i;
        // Smoothstep between waypoints so a move along the track eases in and out.
        t = t * t * (3 - 2 * t);
        return Vector3.Transform(Vector3.Lerp(Waypoints[i], Waypoints[i + 1], t), Transform.LocalToWorldMatrix);
    }
}

/// <summary>
/// Drives a real camera from a rig: placed on a dolly track at a path position, aimed at a look-at
/// point, with its own orthographic lens size. The camera follows the rig every frame.
/// </summary>
public sealed class VirtualCamera : Component
{
    public Camera? Output;
    public DollyTrack? Track;
    public Transform? LookAt;
    public float PathPosition;
    public float OrthographicSize = 5f;

    protected internal override void Update() => Apply();

    /// <summary>Moves the output camera to where the rig says, now.</summary>
    public void Apply()
    {
        if (Output == null) return;
        var ct = Output.Transform;
        if (Track != null) ct.Position = Track.Evaluate(PathPosition);
        if (LookAt != null)
        {
            var dir = LookAt.Position - ct.Position;
            if (dir.LengthSquared() > 1e-8f)
                ct.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(dir), Vector3.UnitY));
        }
        Output.OrthographicSize = OrthographicSize;
    }
}
