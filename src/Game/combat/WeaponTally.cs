namespace Dustline.Game;

/// <summary>One weapon's shooting in a round: trigger pulls, pulls that hit a character, pulls that hit a head, seconds in hand.</summary>
public sealed class WeaponTally(string name)
{
    public string Name { get; } = name;
    public int Shots { get; internal set; }
    public int Hits { get; internal set; }
    public int Heads { get; internal set; }
    public float Seconds { get; internal set; }

    /// <summary>Hits per shot in per cent (0 without a shot).</summary>
    public float Accuracy => Percent(Hits, Shots);
    /// <summary>Head hits per hit in per cent (0 without a hit).</summary>
    public float HeadRate => Percent(Heads, Hits);

    public static float Percent(int part, int whole) => whole <= 0 ? 0f : 100f * part / whole;
}
