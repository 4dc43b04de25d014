using System.Runtime.CompilerServices;

namespace Dustline.Engine;

/// <summary>The active canvases and snapping lists of one world, kept up by their activation.</summary>
internal sealed class UiRegistry
{
    private static readonly ConditionalWeakTable<World, UiRegistry> registries = new();

    public static UiRegistry For(World world) => registries.GetValue(world, _ => new UiRegistry());

    public readonly List<Canvas> Canvases = new();
    public readonly List<SnapList> SnapLists = new();
    /// <summary>The cursor-freeing markers now active in the hierarchy.</summary>
    public readonly List<CursorFree> CursorFrees = new();
    public int NextSequence;
}
