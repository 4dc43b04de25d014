using Dustline.Packages.Net;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>One figure of a hosted match: its place, the body playing it now, and, while a person plays it,
/// their connection; with the host's own tallies for the snapshots.</summary>
internal sealed class HostFigure(byte id)
{
    public byte Id { get; } = id;
    public TdmPlace Place { get; } = TdmSeating.PlaceOf(id);
    public bool Red => Place.Team == TdmTeam.Red;

    /// <summary>The bot body in this place (the newest; dead until its copy comes back). Null for the host's player.</summary>
    public BotHealth? Body;
    /// <summary>The body the person's commands drive, while one plays it.</summary>
    public BotHealth? Piloted;
    public string? Person;
    public RemoteClient? Client;
    public FigurePose Pose;
    /// <summary>The driven body's speed along the ground (the movement rule's state beside its place).</summary>
    public System.Numerics.Vector3 Velocity;
    public bool WasAlive;
    /// <summary>The person's weapon while they play the place (a new one for each body taken over).</summary>
    public SeatedGun Gun = new();
    /// <summary>The driven body's own gun settings (interval, burst, range, spread), given back with the body.</summary>
    public (float Rate, int Burst, float Range, float Spread)? BotGunSettings;
    public int Kills, Deaths, Shots;
    /// <summary>The person's shots the host landed on a foe, and of those on a head.</summary>
    public int Hits, Heads;
    /// <summary>Kills and deaths since the person now in the place took it.</summary>
    public int PersonKills, PersonDeaths;
    public double LastShot = double.NegativeInfinity;
}
