using System.Numerics;

namespace Dustline.Engine;

/// <summary>What a walkable grid is baked from: the area, the cell size and the agent it is made for.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Lower corner of the area; colliders below its height are not walked on.</summary>
    public Vector3 BoundsMin = new(-50f, -5f, -50f);

    /// <summary>Upper corner of the area; surfaces are looked for from its height down.</summary>
    public Vector3 BoundsMax = new(50f, 20f, 50f);

    /// <summary>Edge of one square cell, in world units.</summary>
    public float CellSize = 0.5f;

    /// <summary>How far an agent's centre keeps from walls (at least half a cell).</summary>
    public float AgentRadius = 0.4f;

    /// <summary>Headroom a cell needs.</summary>
    public float AgentHeight = 1.8f;

    /// <summary>Highest step between neighbouring cells an agent walks.</summary>
    public float MaxStep = 0.3f;

    /// <summary>Steepest surface, in degrees, that counts as floor.</summary>
    public float MaxSlope = 45f;

    /// <summary>Layers whose static colliders make up the level.</summary>
    public int LayerMask = Layers.Everything;

    internal void Validate()
    {
        if (!(CellSize > 0.01f)) throw new ArgumentException("The cell size must be above 0.01", nameof(CellSize));
        if (!(BoundsMax.X > BoundsMin.X && BoundsMax.Y > BoundsMin.Y && BoundsMax.Z > BoundsMin.Z))
            throw new ArgumentException("The bounds' upper corner must lie above its lower corner on every axis");
        if (!(AgentRadius >= 0f) || !(AgentHeight > 0f) || !(MaxStep >= 0f) || MaxStep >= AgentHeight)
            throw new ArgumentException("The agent needs a radius of at least 0, a height above 0 and a step below its height");
        var cells = (double)((BoundsMax.X - BoundsMin.X) / CellSize) * ((BoundsMax.Z - BoundsMin.Z) / CellSize);
        if (cells > 16_000_000) throw new ArgumentException($"The area holds {cells:0} cells; 16 million is the most");
    }

    public NavBakeSettings Clone() => (NavBakeSettings)MemberwiseClone();
}
