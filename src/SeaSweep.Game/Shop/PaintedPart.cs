using SeaSweep.Game.Art.Models;

namespace SeaSweep.Game.Shop;

/// <summary>
/// The coloured part of a hull model as an object of its own: giving it a paint material
/// recolours the hull and its stripe on the model's renderer.
/// </summary>
public sealed class PaintedPart : Component
{
    [Needs] public MeshRenderer target = null!;
    private ShipPaintMaterial? current;

    public ShipPaintMaterial? material
    {
        get => current;
        set
        {
            current = value;
            if (target == null) return;
            if (value == null)
            {
                target.materialColors.Remove(ShipModels.HullMaterial);
                target.materialColors.Remove(ShipModels.StripeMaterial);
                return;
            }
            target.materialColors[ShipModels.HullMaterial] = value.hull;
            target.materialColors[ShipModels.StripeMaterial] = value.stripe;
        }
    }
}
