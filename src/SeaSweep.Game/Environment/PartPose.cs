using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>Turns a model part about its own origin (its hinge): the renderer applies a pose after the part's placement.</summary>
public static class PartPose
{
    public static void Hinge(MeshRenderer look, string partName, Matrix4x4 rotation)
    {
        if (look.Model?.Part(partName) is not { } part) return;
        Matrix4x4.Invert(part.Local, out var inverse);
        look.PartPose[partName] = inverse * rotation * part.Local;
    }
}
