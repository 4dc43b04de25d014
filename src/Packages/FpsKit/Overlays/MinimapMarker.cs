using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>What a minimap marker shows.</summary>
public enum MarkerKind
{
    Player,
    Enemy,
    Ally,
    Objective,
    /// <summary>A wall or a piece of cover, drawn as a grey block of <see cref="MinimapMarker.size"/>.</summary>
    Block,
}

/// <summary>Puts its object on the minimap. Markers of dead characters go from the map.</summary>
public sealed class MinimapMarker : Behaviour
{
    private static List<MinimapMarker> live = new();

    public MarkerKind kind = MarkerKind.Enemy;
    /// <summary>Metres across (x) and deep (z) of a block.</summary>
    public Vector2 size = Vector2.One;

    private NpcBody? body;

    public static IReadOnlyList<MinimapMarker> Live => live;

    /// <summary>False once the marked character is dead.</summary>
    public bool Shows => body is not { IsDead: true };

    protected override void OnLoad() => body = GetComponent<NpcBody>();
    protected override void OnEnable() => live.Add(this);
    protected override void OnDisable() => live.Remove(this);
}
