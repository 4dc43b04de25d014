using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// A scripted prisoner rescue: when <see cref="GoodNPC"/> comes near <see cref="destination1"/> the prisoner
/// stands where it is and its own meshes go; then its agent lifts it on its way to <see cref="destination2"/>.
/// </summary>
public sealed class CustomNPCManager : Behaviour
{
    private static CustomNPCManager? _instance;

    public static CustomNPCManager? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    public GameObject? GoodNPC, PrisionPlayer, GoodNPC_Only_Meshes;
    public GameObject? destination1, destination2;
    public bool isreachedD1 = true;

    public const float ArriveDistance = 5.5f;
    public const float LiftUntil = 2f;
    public const float MaxOffset = 8f;
    public const float LiftStep = 0.01f;

    protected override void OnLoad() => instance = this;

    protected override void OnFrame()
    {
        if (GoodNPC is null) return;
        var at = GoodNPC.Transform.Position;
        if (isreachedD1)
        {
            if (destination1 is null || Vector3.Distance(at, destination1.Transform.Position) > ArriveDistance) return;
            isreachedD1 = false;
            if (PrisionPlayer is not null)
            {
                PrisionPlayer.Transform.Position = at;
                PrisionPlayer.SetActive(true);
            }
            GoodNPC_Only_Meshes?.SetActive(false);
            return;
        }
        if (destination2 is null || GoodNPC.GetComponent<NavAgent>() is not { } agent) return;
        if (Vector3.Distance(at, destination2.Transform.Position) > LiftUntil && agent.BaseOffset < MaxOffset) agent.BaseOffset += LiftStep;
    }

    /// <summary>Hides the player's body and <see cref="GoodNPC"/>.</summary>
    public void HideGOODNPC()
    {
        GameManger.instance?.Mainplayer?.SetActive(false);
        GoodNPC?.SetActive(false);
    }
}
