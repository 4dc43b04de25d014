using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The companions' respawn look: the marked and the normal material sets, and the animator beside them.</summary>
public sealed class CompanionMats : Behaviour
{
    private static CompanionMats? _instance;

    public static CompanionMats? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    public Material?[] newMats = [];
    public Material?[] oldMats = [];

    protected override void OnLoad() => instance = this;
}
