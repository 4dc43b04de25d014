using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>
/// The team-deathmatch side of a squad bot's health: the player's credit for it, whether its death has been
/// scored, its index within its team, and the weapon it drops when the player kills it. While the mode is on,
/// an enemy near the player turns to face it.
/// </summary>
public sealed class TdmBotHealth : Behaviour
{
    /// <summary>An enemy closer than this to the player turns to face it.</summary>
    public const float FaceDistance = 10f;

    public bool isHitByPlayer;
    public bool isHeadShot;
    public bool once;
    public int my_index;
    public GameObject?[] weapons = [];
    public int randWeapon;
    public BotHealth? health;

    public BotHealth? Health => health.Alive() ? health : health = GetComponent<BotHealth>();

    protected override void OnLoad()
    {
        health ??= GetComponent<BotHealth>();
        my_index = IndexOf(GameObject.Name, Health?.isEnemy ?? false);
        randWeapon = DrawWeapon(weapons.Length);
    }

    /// <summary>A bot's index within its team from its name (lower-case match); the blue team's 0 is the player.</summary>
    public static int IndexOf(string name, bool enemy)
    {
        var n = name.ToLowerInvariant();
        if (enemy)
        {
            if (n.Contains("player 1")) return 0;
            if (n.Contains("player 2")) return 1;
            if (n.Contains("player 3")) return 2;
            if (n.Contains("player 4")) return 3;
            return 0;
        }
        if (n.Contains("player 1")) return 1;
        if (n.Contains("player 2")) return 2;
        if (n.Contains("player 3")) return 3;
        return 0;
    }

    /// <summary>The drop: 0 to count − 2, so the last of several weapons is never dropped.</summary>
    public static int DrawWeapon(int count) => Rand.Range(0, count - 1);

    /// <summary>The game-side part of <paramref name="h"/>, added on first use.</summary>
    public static TdmBotHealth Of(BotHealth h) => h.GetComponent<TdmBotHealth>() ?? h.GameObject.AddComponent<TdmBotHealth>();

    protected override void OnLateFrame()
    {
        if (RespawnTDMChar.instance is null || Health is not { isEnemy: true, IsDead: false, Enabled: true }) return;
        if (Health.brain is { piloted: true }) return;
        var player = GameObject.FindWithTag("Player");
        if (player is null) return;
        var target = player.Transform.Position;
        if (Vector3.Distance(Transform.Position, target) < FaceDistance) Transform.LookAt(target + Vector3.UnitY);
    }
}
