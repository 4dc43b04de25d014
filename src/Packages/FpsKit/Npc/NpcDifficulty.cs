using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// How hard an enemy fights: aim spread, how long it takes to react, burst sizes and pauses, hit points
/// and how far it sees. Missions rise from <see cref="Recruit"/> (slow, inaccurate) to <see cref="Elite"/>.
/// </summary>
public sealed record NpcDifficulty(
    string Name,
    float Inaccuracy,
    float ReactionTime,
    int BurstShots,
    int RandomShots,
    float BurstPauseMin,
    float BurstPauseMax,
    float HitPoints,
    float SightRange,
    float Damage,
    float TurnSpeed)
{
    public static readonly NpcDifficulty Recruit = new("Recruit", 1.6f, 1.1f, 2, 2, 1.6f, 2.6f, 80f, 30f, 6f, 140f);
    public static readonly NpcDifficulty Regular = new("Regular", 1.0f, 0.75f, 3, 3, 1.2f, 2.0f, 100f, 40f, 8f, 200f);
    public static readonly NpcDifficulty Veteran = new("Veteran", 0.6f, 0.5f, 3, 4, 0.9f, 1.6f, 120f, 50f, 10f, 260f);
    public static readonly NpcDifficulty Elite = new("Elite", 0.3f, 0.3f, 4, 4, 0.6f, 1.2f, 150f, 60f, 12f, 320f);

    /// <summary>The difficulty of campaign mission <paramref name="mission"/> (0 to 24), blended between the presets.</summary>
    public static NpcDifficulty ForMission(int mission)
    {
        var t = Mathx.Clamp01(mission / 24f) * 3f;
        var i = Math.Min((int)t, 2);
        NpcDifficulty[] steps = [Recruit, Regular, Veteran, Elite];
        return Blend(steps[i], steps[i + 1], t - i, $"Mission {mission}");
    }

    public static NpcDifficulty Blend(NpcDifficulty a, NpcDifficulty b, float t, string name) => new(
        name,
        Mathx.Lerp(a.Inaccuracy, b.Inaccuracy, t),
        Mathx.Lerp(a.ReactionTime, b.ReactionTime, t),
        (int)MathF.Round(Mathx.Lerp(a.BurstShots, b.BurstShots, t)),
        (int)MathF.Round(Mathx.Lerp(a.RandomShots, b.RandomShots, t)),
        Mathx.Lerp(a.BurstPauseMin, b.BurstPauseMin, t),
        Mathx.Lerp(a.BurstPauseMax, b.BurstPauseMax, t),
        Mathx.Lerp(a.HitPoints, b.HitPoints, t),
        Mathx.Lerp(a.SightRange, b.SightRange, t),
        Mathx.Lerp(a.Damage, b.Damage, t),
        Mathx.Lerp(a.TurnSpeed, b.TurnSpeed, t));

    /// <summary>Sets a character's brain, shooting and body to this difficulty.</summary>
    public void ApplyTo(NpcBrain brain)
    {
        brain.reactionTime = ReactionTime;
        brain.burstPauseMin = BurstPauseMin;
        brain.burstPauseMax = BurstPauseMax;
        brain.sightRange = SightRange;
        brain.turnSpeed = TurnSpeed;
        if (brain.attack is { } a)
        {
            a.inaccuracy = Inaccuracy;
            a.burstShots = BurstShots;
            a.randomShots = RandomShots;
            a.damage = Damage;
        }
        if (brain.body is { } b)
        {
            b.hitPoints = HitPoints;
            b.maxHitPoints = HitPoints;
        }
    }
}
