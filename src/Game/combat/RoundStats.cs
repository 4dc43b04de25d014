using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// The shooting of one round (a mission, the time trial, a match), per weapon: one trigger pull is one shot,
/// and it is a hit when any of its pellets landed on a character (a head hit when one landed on a head). The
/// round's time counts only while play is live, and each weapon's while it is in hand. The round ends once,
/// when its result shows (<see cref="Finish"/>), and its figures go to the best kept in the profile.
/// </summary>
public sealed class RoundStats : Behaviour
{
    private static RoundStats? current;

    private readonly List<WeaponTally> weapons = new();
    private readonly WeaponTally total = new("TOTAL");
    private bool finished;
    private InputSystem? input;

    /// <summary>The player's inventory, whose weapon in hand takes the time.</summary>
    public WeaponInventory? inventory;

    /// <summary>The round's hits are judged elsewhere and come in by <see cref="Landed"/>; a shot here counts as a pull only.</summary>
    public bool hitsJudgedElsewhere;

    /// <summary>The live round's stats, if a round is on.</summary>
    public static RoundStats? Current => current is { IsAlive: true } ? current : null;

    public IReadOnlyList<WeaponTally> Weapons => weapons;
    /// <summary>All weapons together; its seconds are the round's time.</summary>
    public WeaponTally Total => total;
    public bool Finished => finished;

    protected override void OnLoad() => current = this;

    protected override void OnStart()
    {
        inventory ??= Objects.FindOfType<WeaponInventory>(includeInactive: true);
        input = GameRuntime.Current.GetSystem<InputSystem>();
    }

    /// <summary>A round left without a result (home, restart, a failure) still keeps its best figures.</summary>
    protected override void OnDestroy()
    {
        Finish(timed: false);
        if (current == this) current = null;
    }

    protected override void OnFrame()
    {
        if (finished || input is not { PlayIsLive: true }) return;
        var dt = (float)Time.Delta;
        total.Seconds += dt;
        if (inventory is { Current.data: { } d }) Tally(d.Name).Seconds += dt;
    }

    /// <summary>One pull of <paramref name="weapon"/>'s trigger; ignored once the round is over.</summary>
    public void Shot(string weapon, bool hit, bool head)
    {
        if (finished) return;
        if (hitsJudgedElsewhere) hit = head = false;
        var t = Tally(weapon);
        foreach (var w in (ReadOnlySpan<WeaponTally>)[t, total])
        {
            w.Shots++;
            if (!hit) continue;
            w.Hits++;
            if (head) w.Heads++;
        }
    }

    /// <summary>Pulls of <paramref name="weapon"/>'s trigger judged elsewhere as hits (and of those, head hits).</summary>
    public void Landed(string weapon, int hits, int heads)
    {
        if (finished || hits <= 0) return;
        foreach (var w in (ReadOnlySpan<WeaponTally>)[Tally(weapon), total])
        {
            w.Hits += hits;
            w.Heads += Math.Clamp(heads, 0, hits);
        }
    }

    private WeaponTally Tally(string name)
    {
        foreach (var w in weapons)
            if (w.Name == name) return w;
        var t = new WeaponTally(name);
        weapons.Add(t);
        return t;
    }

    /// <summary>
    /// Ends the round (once; later calls change nothing) and keeps its best figures; <paramref name="timed"/> when
    /// its time may stand as the fastest (a won campaign mission).
    /// </summary>
    public void Finish(bool timed)
    {
        if (finished) return;
        finished = true;
        BestStats.Record(total, timed);
    }

    /// <summary>The weapons by shots fired, most first, at most <paramref name="n"/>.</summary>
    public List<WeaponTally> MostUsed(int n) => weapons.Where(w => w.Shots > 0).OrderByDescending(w => w.Shots).Take(n).ToList();
}
