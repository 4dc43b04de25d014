using System.Collections;
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.Haptics;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// One weapon of the player: hit-scan fire over its range with spread and recoil, its fire rate, clip and
/// reserve, reload (on request, and by itself when the clip runs dry), muzzle flash, tracer, impacts and
/// sound. Hits go through the seams first (<see cref="KitSeams.DirectHitRule"/>), then to the hit
/// location or body; a lethal long shot on the last counted enemy starts the kill camera instead.
/// </summary>
public sealed class PlayerWeapon : Behaviour
{
    /// <summary>The profile key of the vibration switch: a medium impact follows each shot when it reads exactly 1.</summary>
    public const string VibrationKey = "vibration";
    /// <summary>A kill camera needs a shot longer than this.</summary>
    public const float KillCameraMinDistance = 15f;

    public WeaponData? data;
    /// <summary>The kit slot (set by the inventory).</summary>
    public int weaponNumber;
    public WeaponInventory? inventory;

    /// <summary>Owned in this mission.</summary>
    public bool haveWeapon;
    /// <summary>Reachable by weapon cycling.</summary>
    public bool selectable;

    // Combat values, from the data when the weapon loads; designers and the game may change them.
    public float damage;
    public float fireRate;
    public float range;
    public float reloadTime;
    public float spread;
    public float recoil;
    public bool automatic;
    public float drawTime;
    public int pellets = 1;
    public int bulletsPerClip;
    /// <summary>Rounds in the clip.</summary>
    public int bulletsLeft;
    /// <summary>Rounds carried besides the clip.</summary>
    public int ammo;

    /// <summary>The view the shots leave from (the player's camera).</summary>
    public Transform? aim;
    public PlayerBody? player;
    public PlayerWalker? walker;
    public MouseLook? look;
    public ViewModel? viewModel;
    public WeaponEffects? effects;
    public Transform? muzzle;
    public MeshRenderer? muzzleFlash;
    /// <summary>Lights the weapon's model for the frame of each shot's flash.</summary>
    public MuzzleGlow? glow;
    public GameObject? grenadeTemplate;

    // Kill camera.
    public GameObject? bulletTemplate;
    public Transform? bulletStartPoint;
    public GameObject? targetMarker;
    public GameObject? actionCamera;
    public bool bulletTimeActive;
    /// <summary>Set once this weapon has started a kill camera; it starts none after that.</summary>
    public bool killCameraStarted;
    /// <summary>The kit's slow-motion speed during a kill camera (the pitch of the player's sounds); the end camera steps it.</summary>
    public float slowMotionSpeed = 1f;
    /// <summary>Slow-motion speed while the bullet flies.</summary>
    public const float BulletTimeSpeed = 0.3f;
    /// <summary>Game seconds after the kill shot lands in which the slow motion eases out before it ends.</summary>
    public const float SlowMotionRampOut = 1.2f;
    /// <summary>Seconds the view stays zoomed for a kill camera.</summary>
    public const float KillCameraZoom = 1.2f;

    private double lastShot = double.NegativeInfinity;
    private double nextShot = double.NegativeInfinity;
    private double reloadEnds;
    private bool reloading;
    private bool triggerWasHeld;
    private float bloom;
    private KillShot? pendingKillShot;
    private bool pullHit, pullHead;
    private readonly List<RaycastHit> hits = new(8);

    public bool IsReloading => reloading;
    public WeaponKind Kind => data?.Kind ?? WeaponKind.Gun;
    public bool UsesAmmo => bulletsPerClip > 0;
    public KillShot? PendingKillShot => pendingKillShot;

    /// <summary>Shots fired in this run (all weapons); for tests and the frame log.</summary>
    public static int ShotsFired;

    /// <summary>Raised for each shot after its hits were handled.</summary>
    public event Action<PlayerWeapon>? Fired;

    protected override void OnLoad()
    {
        if (data is not null && bulletsPerClip == 0 && damage == 0f) ApplyData(data);
        inventory ??= GetComponentInParent<WeaponInventory>();
        player ??= GetComponentInParent<PlayerBody>();
        walker ??= GetComponentInParent<PlayerWalker>();
        look ??= GetComponentInParent<MouseLook>();
        viewModel ??= GetComponentInParent<ViewModel>();
        effects ??= GetComponentInParent<WeaponEffects>();
        aim ??= look?.cameraTransform ?? Transform;
        if (muzzleFlash.Alive()) muzzleFlash!.Enabled = false;
    }

    /// <summary>Takes the combat values of <paramref name="d"/> and fills the clip and reserve.</summary>
    public void ApplyData(WeaponData d)
    {
        data = d;
        damage = d.Damage;
        fireRate = d.FireInterval;
        range = d.Range;
        reloadTime = d.ReloadTime;
        spread = d.Spread;
        recoil = d.Recoil;
        automatic = d.Automatic;
        drawTime = d.DrawTime;
        pellets = d.Pellets;
        bulletsPerClip = d.Clip;
        bulletsLeft = d.Clip;
        ammo = d.Reserve;
    }

    /// <summary>The weapon comes up: any reload in progress is dropped, the trigger must be released first.</summary>
    public void Draw()
    {
        reloading = false;
        triggerWasHeld = true;
        lastShot = nextShot = double.NegativeInfinity;
        if (muzzleFlash.Alive()) muzzleFlash!.Enabled = false;
        viewModel?.PlayDraw(drawTime);
    }

    public void Holster()
    {
        reloading = false;
        viewModel?.PlayHolster(WeaponInventory.LowerTime);
    }

    /// <summary>Whether a pull of the trigger now would fire.</summary>
    public bool CanFire =>
        !reloading && (inventory is null || inventory.IsReady && inventory.Current == this) && (player is null || !player.IsDead)
        && (!UsesAmmo || bulletsLeft > 0) && Time.Now >= nextShot - 1e-4 && !bulletTimeActive;

    /// <summary>Starts a reload when the clip is not full and rounds are carried.</summary>
    public bool Reload()
    {
        if (reloading || !UsesAmmo || bulletsLeft >= bulletsPerClip || ammo <= 0) return false;
        reloading = true;
        reloadEnds = Time.Now + reloadTime;
        viewModel?.PlayReload(reloadTime);
        effects?.PlayReloadSound(this);
        return true;
    }

    protected override void OnFrame()
    {
        if (reloading && Time.Now >= reloadEnds) FinishReload();
        bloom = MathF.Max(0f, bloom - Time.Delta * 4f);
        var input = inventory?.input;
        if (input is null) return;
        if (input.reload) Reload();
        var held = input.fire;
        var pull = held && (automatic || !triggerWasHeld);
        triggerWasHeld = held;
        if (pull) TryFire();
        if (UsesAmmo && bulletsLeft == 0 && !reloading && ammo > 0 && Time.Now - lastShot >= fireRate) Reload();
    }

    private void FinishReload()
    {
        reloading = false;
        var take = Math.Min(bulletsPerClip - bulletsLeft, ammo);
        bulletsLeft += take;
        ammo -= take;
    }

    /// <summary>Fires one shot if the weapon can; returns whether it fired.</summary>
    public bool TryFire()
    {
        if (!CanFire) return false;
        Shoot();
        return true;
    }

    private void Shoot()
    {
        var now = Time.Now;
        // Held fire keeps to the schedule even though shots can only leave on frames: the next shot is due
        // one interval after this one was due, not after the frame it left on.
        nextShot = now - nextShot <= Time.Delta + 1e-4 ? nextShot + fireRate : now + fireRate;
        lastShot = now;
        if (UsesAmmo) bulletsLeft--;
        ShotsFired++;
        pullHit = pullHead = false;
        switch (Kind)
        {
            case WeaponKind.Thrown:
                Throw();
                break;
            case WeaponKind.Melee:
                Cast(0f, melee: true);
                break;
            default:
                for (var p = 0; p < Math.Max(1, pellets); p++) Cast(CurrentSpread(), melee: false, first: p == 0);
                break;
        }
        bloom = MathF.Min(bloom + 0.35f, 2.5f);
        if (Kind != WeaponKind.Thrown)
        {
            if (muzzleFlash.Alive())
            {
                effects?.FlashMuzzle(muzzleFlash!);
                if (glow.Alive()) glow!.Light();
            }
            look?.AddRecoil(recoil, recoil * 0.25f * Rand.Range(-1f, 1f));
        }
        effects?.PlayShotSound(this);
        if (Kind != WeaponKind.Thrown) KitSeams.CombatLog?.ShotResolved(this, pullHit, pullHead);
        if (viewModel is not null)
        {
            viewModel.Kick(recoil);
            if (Prefs.GetInt(VibrationKey, 0) == 1) HapticFeedback.MediumImpact();
        }
        Fired?.Invoke(this);
    }

    /// <summary>Half-angle in degrees of the cone this shot leaves in: the weapon's spread, widened by movement and rapid fire.</summary>
    public float CurrentSpread()
    {
        var s = spread * (1f + bloom);
        if (walker is not null)
        {
            if (!walker.IsGrounded) s *= 2.5f;
            else if (walker.IsMoving) s *= 1.6f;
            if (walker.Stance == Stance.Crouched) s *= 0.7f;
            else if (walker.Stance == Stance.Prone) s *= 0.5f;
        }
        if (look is { IsZoomed: true }) s *= 0.4f;
        return s;
    }

    private void Cast(float coneDegrees, bool melee, bool first = true)
    {
        var from = aim!.Position;
        var dir = ConeDirection(aim.Forward, aim.Right, aim.Up, coneDegrees);
        var reach = range;
        var end = from + dir * reach;
        if (Physics.Raycast(from, dir, out var hit, reach, KitLayers.PlayerShotMask, TriggerQuery.Ignore))
        {
            end = hit.Point;
            HandleHit(hit, dir, first, melee);
        }
        if (!melee) effects?.Tracer(muzzle?.Position ?? from, end, byPlayer: true);
    }

    /// <summary>A direction within <paramref name="coneDegrees"/> of <paramref name="forward"/>, uniform over the cone's disc.</summary>
    public static Vector3 ConeDirection(Vector3 forward, Vector3 right, Vector3 up, float coneDegrees)
    {
        if (coneDegrees <= 0f) return Vector3.Normalize(forward);
        var r = Rand.InsideUnitCircle() * MathF.Tan(coneDegrees * Mathx.Deg2Rad);
        return Vector3.Normalize(forward + right * r.X + up * r.Y);
    }

    /// <summary>
    /// A shot of this weapon landed on a character (the kit's path and the game's hit rules call it): the hit
    /// marker and its sound, and the pull being fired counts as a hit (a head when any of its pellets was one).
    /// </summary>
    public void RegisterHit(bool head)
    {
        pullHit = true;
        pullHead |= head;
        effects?.HitMarker(head);
    }

    private void HandleHit(in RaycastHit hit, Vector3 dir, bool first, bool melee)
    {
        var rule = KitSeams.DirectHitRule;
        if (rule is not null && rule.OnDirectHit(this, hit))
        {
            effects?.Impact(hit.Collider, hit.Point, hit.Normal, byNpc: false, melee, flesh: true);
            return;
        }
        var location = hit.Collider.GetComponent<HitLocation>();
        var body = location?.Body ?? hit.Collider.GetComponent<NpcBody>();
        var origin = aim!.Position;
        var attacker = player?.Transform ?? Transform;
        if (body is not null && body.IsLiving)
        {
            if (first && TryStartKillCamera(hit, location, body))
            {
                RegisterHit(location is { IsHead: true });
                return;
            }
            if (location is not null && location.IsHead && body.RemainingAfter(damage, location) <= 0f)
                KitSeams.HeadShots?.HeadShot(location);
            if (location is not null) location.ApplyDamage(damage, dir, origin, attacker, byPlayer: true, explosion: false);
            else body.ApplyDamage(damage, dir, origin, attacker, byPlayer: true, explosion: false);
            effects?.Impact(hit.Collider, hit.Point, hit.Normal, byNpc: false, melee, flesh: true);
            RegisterHit(location is { IsHead: true });
            return;
        }
        WorldDamage.Apply(hit, damage, dir, origin);
        if (hit.Rigidbody is { IsKinematic: false } rb) rb.AddForceAtPosition(dir * (damage * 0.6f), hit.Point, ForceMode.Impulse);
        effects?.Impact(hit.Collider, hit.Point, hit.Normal, byNpc: false, melee, flesh: body is not null);
    }

    // ---- kill camera --------------------------------------------------------------------------

    private bool TryStartKillCamera(in RaycastHit hit, HitLocation? location, NpcBody body)
    {
        var cam = KitSeams.KillCamera;
        var counters = KitSeams.Counters;
        if (cam is null || counters is null || killCameraStarted || !bulletTemplate.Alive() || !bulletStartPoint.Alive()) return false;
        if (!body.countsAsEnemy || counters.Killed != counters.Total - 1) return false;
        if (Vector3.Distance(Transform.Position, hit.Point) <= KillCameraMinDistance) return false;
        if (body.RemainingAfter(damage, location) > 0f) return false;

        killCameraStarted = true;
        bulletTimeActive = true;
        var part = location?.Transform ?? body.Transform;
        var shot = new KillShot(this, location, body, hit.Point, damage, location?.IsHead ?? false);
        pendingKillShot = shot;
        var marker = targetMarker.Alive() ? targetMarker! : new GameObject("Kill Camera Target");
        marker.Transform.SetParent(part, keepWorldPose: true);
        marker.Transform.Position = hit.Point;
        marker.SetActive(true);
        var bullet = Instantiate(bulletTemplate!, bulletStartPoint!.Position, bulletStartPoint.Rotation, bulletStartPoint);
        bullet.SetActive(true);
        if (actionCamera.Alive())
        {
            // Off the weapon and onto the bullet, keeping its place behind it.
            actionCamera!.Transform.SetParent(bullet.Transform, keepWorldPose: true);
            actionCamera.SetActive(true);
        }
        if (bulletStartPoint.ChildCount > 0) bulletStartPoint.GetChild(0).GameObject.SetActive(true);
        slowMotionSpeed = BulletTimeSpeed;
        StartSequence(SlowMotion());
        look?.ZoomFor(KillCameraZoom);
        cam.BulletLaunched(bullet, marker, part, this, shot);
        return true;
    }

    /// <summary>Delivers the held kill-camera shot's damage (the applied-damage path: a head counts on every such hit).</summary>
    public void DeliverKillShot()
    {
        if (pendingKillShot is not { } shot) return;
        pendingKillShot = null;
        bulletTimeActive = false;
        ApplyDamage(shot);
    }

    // The slow motion of a kill camera: the player's sounds play at the slow-motion speed while the bullet
    // flies and for a moment after it lands (while the game steps the speed back up), then at full speed.
    private IEnumerator SlowMotion()
    {
        var source = player?.GetComponent<AudioSource>();
        while (bulletTimeActive)
        {
            if (source is not null) source.Pitch = slowMotionSpeed;
            yield return new WaitFrames(1);
        }
        var ends = Time.Now + SlowMotionRampOut;
        while (Time.Now < ends)
        {
            if (source is not null) source.Pitch = slowMotionSpeed;
            yield return new WaitFrames(1);
        }
        slowMotionSpeed = 1f;
        if (source is not null) source.Pitch = 1f;
    }

    /// <summary>The applied-damage path: a hit on a location tagged "Head" counts as a head shot every time.</summary>
    public void ApplyDamage(in KillShot shot)
    {
        var origin = aim?.Position ?? Transform.Position;
        var attacker = player?.Transform ?? Transform;
        var dir = Mathx.NormalizedOrZero(shot.Point - origin);
        if (shot.Location is { } loc)
        {
            if (loc.IsHead) KitSeams.HeadShots?.HeadShot(loc);
            loc.ApplyDamage(shot.Damage, dir, origin, attacker, byPlayer: true, explosion: false);
        }
        else shot.Enemy.ApplyDamage(shot.Damage, dir, origin, attacker, byPlayer: true, explosion: false);
    }

    // ---- thrown -------------------------------------------------------------------------------

    private void Throw()
    {
        if (!grenadeTemplate.Alive() || aim is null) return;
        var from = aim.Position + aim.Forward * 0.5f;
        var copy = Instantiate(grenadeTemplate!, from, aim.Rotation);
        copy.SetActive(true);
        if (copy.GetComponent<Grenade>() is { } g)
        {
            g.damage = damage;
            g.radius = range;
            g.thrower = player?.Transform;
            g.Launch(aim.Forward * 11f + Vector3.UnitY * 2.5f);
        }
    }
}
