using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>How a weapon delivers its damage.</summary>
public enum WeaponKind
{
    /// <summary>A hit-scan gun: a ray over its range per shot, with spread and recoil.</summary>
    Gun,
    /// <summary>A short ray that needs no ammunition.</summary>
    Melee,
    /// <summary>A thrown charge that bursts after its fuse.</summary>
    Thrown,
}

/// <summary>The primitive a model part is drawn with.</summary>
public enum PartShape
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
}

/// <summary>One primitive of a weapon's model, in the weapon's own frame (metres, degrees).</summary>
public sealed record WeaponPart(PartShape Shape, Vector3 Position, Vector3 Size, Vector3 Rotation, Color Color);

/// <summary>What the store shows and sells of a weapon; the mission never reads these.</summary>
public sealed record StoreValues(int Price, float Range, float FireRate, float Damage, float ReloadTime);

/// <summary>
/// One weapon as the data file describes it: the store's values (store weapons only) and the kit's combat
/// values. Read-only; a <see cref="PlayerWeapon"/> holds what changes in play.
/// </summary>
public sealed class WeaponData
{
    /// <summary>A short stable name used in logs and sounds.</summary>
    public required string Id { get; init; }
    public required string Name { get; init; }
    /// <summary>The kit's weapon number: 0 to 2 the kit's own, 3 and up the store's in the store's order.</summary>
    public required int Slot { get; init; }
    public required WeaponKind Kind { get; init; }
    /// <summary>Damage of one hit before the hit location's multiplier.</summary>
    public required float Damage { get; init; }
    /// <summary>Seconds between two shots.</summary>
    public required float FireInterval { get; init; }
    /// <summary>Rounds one clip holds; 0 for a weapon without ammunition.</summary>
    public required int Clip { get; init; }
    /// <summary>Rounds carried besides the clip at the start.</summary>
    public required int Reserve { get; init; }
    /// <summary>Half-angle of the shot cone in degrees, standing still.</summary>
    public required float Spread { get; init; }
    /// <summary>Degrees the view climbs per shot.</summary>
    public required float Recoil { get; init; }
    /// <summary>Metres a shot reaches.</summary>
    public required float Range { get; init; }
    public required float ReloadTime { get; init; }
    /// <summary>Fires for as long as the trigger is held.</summary>
    public required bool Automatic { get; init; }
    /// <summary>Seconds the draw takes before the weapon can fire.</summary>
    public required float DrawTime { get; init; }
    /// <summary>Pellets per shot (shotguns); 1 for most guns.</summary>
    public int Pellets { get; init; } = 1;
    /// <summary>The synthesised shot sound's profile.</summary>
    public required string Sound { get; init; }
    /// <summary>Where the muzzle (tracer start, flash) sits in the weapon's frame.</summary>
    public required Vector3 Muzzle { get; init; }
    /// <summary>The first-person model: what the player holds in view and the store shows.</summary>
    public required IReadOnlyList<WeaponPart> Parts { get; init; }
    /// <summary>The third-person model, in the same frame: what a figure holds and a pickup shows, seen from metres away.</summary>
    public required IReadOnlyList<WeaponPart> HeldParts { get; init; }
    /// <summary>The store's values; null for the kit's own slots.</summary>
    public StoreValues? Store { get; init; }

    public bool UsesAmmo => Clip > 0;

    public override string ToString() => $"{Slot}: {Name}";
}
