using System.Numerics;

namespace Dustline.Packages.Net;

/// <summary>
/// The host's check of one client's commands before its figure moves by them. Each command moves the figure by
/// one tick of the shared movement rule (<see cref="MoveRule"/>), so the figure is no faster than sprinting as long as no more commands
/// are applied than ticks pass: the budget is the tick rate (plus <see cref="DriftShare"/> for clock drift) with
/// a burst of <see cref="BurstTicks"/> for packets that arrive bunched. Repeated and older ticks (each packet
/// repeats the last few) are skipped silently. Shots are held to the weapon's interval.
/// </summary>
public sealed class CommandValidator
{
    /// <summary>How much faster than the host's a client's clock may run before its commands are dropped.</summary>
    public const double DriftShare = 0.02;

    /// <summary>Ticks a client may send ahead of the budget (a quarter second of bunching).</summary>
    public const double BurstTicks = 15;

    /// <summary>The fastest a figure moved by accepted commands can go (m/s): the movement rule's sprint, on a
    /// client clock the most the budget lets run fast.</summary>
    public const float MaxSpeed = MoveRule.SprintSpeed * (float)(1 + DriftShare);

    /// <summary>A shot may come this much before its interval ends (the rounding of tick times).</summary>
    public const double FireSlackSeconds = 0.001;

    /// <summary>The longest stick taken as it is: full, plus one step of the wire's rounding of each axis (a
    /// diagonal at full arrives a little longer than 1). The movement rule shortens it to full.</summary>
    public const float MaxStick = 1f + 1f / 127f;

    private readonly RateLimit _ticks = new(NetProtocol.TickRate * (1 + DriftShare), BurstTicks);
    private double _lastShot = double.NegativeInfinity;
    private bool _any;
    private byte _weapon;

    public uint LastTick { get; private set; }
    public Tally<Correction> Corrections { get; } = new();

    /// <summary>
    /// Whether to apply <paramref name="command"/> (arriving at <paramref name="now"/>, seconds), put right where it
    /// asks for too much; false for a repeat or an older tick, and for one over the budget.
    /// </summary>
    public bool Accept(ref InputCommand command, double now, int weaponCount)
    {
        if (_any && command.Tick <= LastTick) return false;
        if (!_ticks.Take(now))
        {
            Corrections.Add(Correction.TooManyTicks);
            return false;
        }
        _any = true;
        LastTick = command.Tick;
        if (command.Move.LengthSquared() > MaxStick * MaxStick)
        {
            command = command with { Move = Vector2.Normalize(command.Move) };
            Corrections.Add(Correction.MoveTooLong);
        }
        if (command.Weapon >= weaponCount)
        {
            command = command with { Weapon = _weapon };
            Corrections.Add(Correction.NoSuchWeapon);
        }
        _weapon = command.Weapon;
        return true;
    }

    /// <summary>Whether the figure may fire at <paramref name="now"/> with a weapon that fires every
    /// <paramref name="interval"/> seconds; a refused shot is counted.</summary>
    public bool AllowShot(double now, double interval)
    {
        if (now - _lastShot < interval - FireSlackSeconds)
        {
            Corrections.Add(Correction.FireTooFast);
            return false;
        }
        _lastShot = now;
        return true;
    }
}
