using Dustline.Packages.FpsKit;
using Dustline.Packages.Net;

namespace Dustline.Game;

/// <summary>
/// A person's weapon on the host, as the player's own weapon works: the weapon in hand is the command's, each
/// with its clip; fire as the weapon fires (its interval, held for an automatic, a pull each for the rest) while
/// rounds are in the clip; a reload on the command's reload or by itself on an empty clip, taking the weapon's
/// reload time, then a full clip (the match's reserve is endless). A weapon that is not a gun fires nothing here.
/// </summary>
public sealed class SeatedGun
{
    private readonly Dictionary<int, int> _clips = [];
    private double _reloadEnds = double.NaN;
    private double _nextShot = double.NegativeInfinity, _lastShot = double.NegativeInfinity;
    private bool _triggerWasHeld = true;

    public byte Weapon { get; private set; } = FigureWeapons.BotRifle;
    public WeaponData? Data { get; private set; }
    public int Clip { get; private set; }
    public bool Reloading => !double.IsNaN(_reloadEnds);
    public int Reloads { get; private set; }

    /// <summary>One host tick of <paramref name="command"/> at <paramref name="now"/> (seconds); true when a shot leaves.</summary>
    public bool Tick(in InputCommand command, double now)
    {
        if (command.Weapon != Weapon) Select(command.Weapon);
        if (Data is not { Kind: WeaponKind.Gun } data) return false;
        if (Reloading && now >= _reloadEnds) Finish(data);
        if (command.Holds(InputButtons.Reload)) Reload(now);
        var held = command.Holds(InputButtons.Fire);
        var pull = held && (data.Automatic || !_triggerWasHeld);
        _triggerWasHeld = held;
        var fired = false;
        if (pull && !Reloading && (!data.UsesAmmo || Clip > 0) && now >= _nextShot - 1e-4)
        {
            // Held fire keeps to the schedule though shots leave on ticks.
            _nextShot = now - _nextShot <= MoveRule.TickSeconds + 1e-4 ? _nextShot + data.FireInterval : now + data.FireInterval;
            _lastShot = now;
            if (data.UsesAmmo) Clip--;
            fired = true;
        }
        if (data.UsesAmmo && Clip == 0 && now - _lastShot >= data.FireInterval) Reload(now);
        return fired;
    }

    private void Select(byte weapon)
    {
        if (Data is not null) _clips[Weapon] = Clip;
        Weapon = weapon;
        Data = FigureWeapons.Data(weapon);
        Clip = _clips.TryGetValue(weapon, out var kept) ? kept : Data?.Clip ?? 0;
        _reloadEnds = double.NaN;
        _triggerWasHeld = true;
        _nextShot = double.NegativeInfinity;
    }

    private void Reload(double now)
    {
        if (Reloading || Data is not { UsesAmmo: true } data || Clip >= data.Clip) return;
        _reloadEnds = now + data.ReloadTime;
        Reloads++;
    }

    private void Finish(WeaponData data)
    {
        _reloadEnds = double.NaN;
        Clip = data.Clip;
    }
}
