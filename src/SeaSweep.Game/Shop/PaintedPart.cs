using SeaSweep.Game.Art.Models;

namespace SeaSweep.Game.Shop;

/// <summary>
/// The coloured part of a hull model as an object of its own: giving it a paint material
/// recolours the hull and its stripe on the model's renderer.
/// </summary>
public sealed class PaintedPart : Component
{
    [Needs] public MeshRenderer Target = null!;
    private ShipPaintMaterial? current;

    public ShipPaintMaterial? Material
    {
        get => current;
        set
        {
            current = value;
            if (Target == null) return;
            if (value == null)
            {
                Target.MaterialColors.Remove(ShipModels.HullMaterial);
                Target.MaterialColors.Remove(ShipModels.StripeMaterial);
                return;
            }
            Target.MaterialColors[ShipModels.HullMaterial] = value.Hull;
            Target.MaterialColors[ShipModels.StripeMaterial] = value.Stripe;
        }
    }
}
