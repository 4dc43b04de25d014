namespace Dustline.Engine;

/// <summary>
/// The project's physics layers and helpers for layer masks (bit N set = layer N included). Layers are
/// numbered 0 to 31; which layers collide is set on <see cref="Physics"/>.
/// </summary>
public static class Layers
{
    /// <summary>World objects: the level, props, breakables.</summary>
    public const int World = 0;
    /// <summary>The player's body.</summary>
    public const int Player = 11;
    /// <summary>Computer-controlled characters; the layer auto-fire aims at.</summary>
    public const int Characters = 13;
    /// <summary>The player's second collider layer.</summary>
    public const int PlayerSecondary = 20;

    public const int Everything = ~0;
    public const int Nothing = 0;

    /// <summary>A mask of the given layers.</summary>
    public static int Mask(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            Check(layer);
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary><paramref name="mask"/> without the given layers.</summary>
    public static int Without(int mask, params int[] layers) => mask & ~Mask(layers);

    public static bool Contains(int mask, int layer) => (uint)layer <= 31 && (mask & (1 << layer)) != 0;

    private static void Check(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31");
    }
}
