using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>A foe of the player bot that is not a kit enemy body: its root and the points worth aiming at, best first.</summary>
public readonly record struct BotFoe(Transform Root, Vector3 First, Vector3 Second);

/// <summary>Foes of the player bot besides the kit's enemy bodies (another package's characters).</summary>
public interface IBotFoes
{
    /// <summary>Adds every living foe.</summary>
    void CollectFoes(List<BotFoe> foes);
}

/// <summary>
/// The built-in player bot. It plays through the same named actions a person's keys and mouse make: it
/// walks the navigation grid to the nearest living counted enemy, turns toward it at a human turn rate,
/// fires, reloads, picks up ammunition, and walks to the nearest objective object when no counted enemy
/// is left (<see cref="KitSeams.BotObjectives"/>).
/// </summary>
public sealed class PlayerBot : Behaviour
{
    /// <summary>Degrees per second the bot turns at most (a quick human flick).</summary>
    public float turnRate = 280f;
    /// <summary>How hard the turn closes on its aim each second (a human's smooth settle).</summary>
    public float aimGain = 9f;
    /// <summary>Seconds between two path searches.</summary>
    public float repathInterval = 0.6f;
    public float useReach = 1.8f;
    /// <summary>Seconds from first seeing a target to the first shot at it (a person's reaction).</summary>
    public float reactionTime = 0.35f;
    /// <summary>Metres the aim wanders off its point, drawn afresh now and then (a person's unsteady hand).</summary>
    public float aimWobble = 0.18f;

    public PlayerBody? body;
    public MouseLook? look;
    public WeaponInventory? inventory;
    public PlayerWalker? walker;

    /// <summary>What the bot is doing now, for logs and tests.</summary>
    public string Activity { get; private set; } = "idle";
    public NpcBody? Target { get; private set; }
    /// <summary>The foe of <see cref="Foes"/> being fought when no enemy body is (its root).</summary>
    public Transform? Foe { get; private set; }

    /// <summary>Further foes the bot fights when no enemy body is nearer; class-wide, plugged in by the scene.</summary>
    public static IBotFoes? Foes;

    private readonly List<Vector3> path = new(64);
    private readonly List<Transform> objectives = new();
    private int corner;
    private double nextPath;
    private Vector3 pathGoal;
    private double progressCheck;
    private Vector3 progressFrom;
    private int stuck;
    private bool firePulse;
    private float strafeSign = 1f;
    private double strafeSwitch;
    private bool wasActive;
    private Transform? seen;
    private readonly List<BotFoe> foes = new();
    private double seenAt;
    private Vector3 wobble;
    private double nextWobble;

    private readonly Dictionary<string, bool> held = new(StringComparer.Ordinal);

    /// <summary>
    /// The bot plays every player that appears from now on (a script's <c>autoplay on</c>, which may run
    /// before the scene with the player is built); class-wide, so it holds across scene loads.
    /// </summary>
    public static bool Armed;

    /// <summary>The bot that plays in the scene, if any.</summary>
    public static PlayerBot? Find() => Objects.FindOfType<PlayerBot>();

    /// <summary>Arms or disarms the bot for players to come and switches it on or off for the scene's player, if there is one.</summary>
    public static PlayerBot? Arm(bool on)
    {
        Armed = on;
        return SetActive(on);
    }

    /// <summary>A player's body has started: an armed bot takes it over.</summary>
    internal static void PlayerAppeared(PlayerBody body)
    {
        if (!Armed) return;
        var bot = body.GetComponent<PlayerBot>() ?? body.GameObject.AddComponent<PlayerBot>();
        bot.Enabled = true;
    }

    /// <summary>Switches the bot on for the scene's player (adding it when missing) or off.</summary>
    public static PlayerBot? SetActive(bool on)
    {
        var bot = Objects.FindOfType<PlayerBot>(includeInactive: true);
        if (bot is null && on)
        {
            var player = Objects.FindOfType<PlayerBody>();
            if (player is null) return null;
            bot = player.GameObject.AddComponent<PlayerBot>();
        }
        if (bot is not null) bot.Enabled = on;
        return bot;
    }

    protected override void OnLoad()
    {
        body ??= GetComponent<PlayerBody>();
        look ??= GetComponent<MouseLook>();
        walker ??= GetComponent<PlayerWalker>();
        inventory ??= GetComponentInChildren<WeaponInventory>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        wasActive = true;
        GameRuntime.Current.GetSystem<InputSystem>()?.ClaimCursor(this);
    }

    protected override void OnDisable()
    {
        GameRuntime.Current.GetSystem<InputSystem>()?.ReleaseCursor(this);
        if (wasActive) ReleaseAll();
        wasActive = false;
    }

    // The bot decides after the frame and its input is read at the start of the next frame, as a person's is.
    protected override void OnLateFrame()
    {
        if (GameRuntime.Current.GetSystem<InputSystem>() is not { } sys || body is null || look?.cameraTransform is null) return;
        if (body.IsDead) { ReleaseAll(); Activity = "dead"; return; }
        if (!sys.CursorCaptured)
        {
            // A panel over play: the bot reaches for its way back in, as a person would, or waits.
            ReleaseAll();
            Activity = "at a panel";
            if (KitSeams.BotObjectives?.ButtonBackIntoPlay() is { } handler && !sys.Injected.HasPendingPointerSteps)
                GameRuntime.Current.GetSystem<UiSystem>()?.Click(handler);
            return;
        }
        Think(sys, Time.Now);
    }

    private void Think(InputSystem sys, double now)
    {
        var eye = look!.cameraTransform!.Position;
        var weapon = inventory?.Current;
        Target = NearestEnemy(eye, out var visible, out var point);
        Foe = null;
        if (!visible && NearestFoe(eye, Target, out var foe, out var foePoint, out var foeVisible))
        {
            Target = null;
            Foe = foe;
            point = foePoint;
            visible = foeVisible;
        }
        var chased = Target?.Transform ?? Foe;
        bool fire = false, reload = false, use = false, sprint = false;
        float forward = 0f, strafe = 0f;
        Vector3? aimPoint = null;
        Vector3? walkTo = null;

        var outOfAmmo = weapon is { UsesAmmo: true } && weapon.bulletsLeft + weapon.ammo == 0;
        if (outOfAmmo && SwitchToArmedWeapon()) { Activity = "switching weapon"; }
        var lowOnAmmo = weapon is { UsesAmmo: true } && weapon.ammo < weapon.bulletsPerClip;
        var ammoBox = lowOnAmmo ? NearestAmmo(eye) : null;

        // With no round left in any weapon there is nothing to fight with: fetch ammunition first.
        if (chased is not null && weapon is not null && !outOfAmmo && visible && Vector3.Distance(eye, point) <= weapon.range * 0.9f)
        {
            Activity = "fighting";
            if (seen != chased) { seen = chased; seenAt = now; }
            if (now >= nextWobble)
            {
                wobble = Rand.InsideUnitSphere() * aimWobble;
                nextWobble = now + Rand.Range(0.3f, 0.7f);
            }
            point += wobble;
            aimPoint = point;
            var error = AimError(point);
            var tolerance = MathF.Max(1.2f, MathF.Atan2(0.18f, Vector3.Distance(eye, point)) * Mathx.Rad2Deg);
            if (weapon.bulletsLeft == 0 && weapon.UsesAmmo) reload = true;
            else if (error <= tolerance && now - seenAt >= reactionTime && inventory!.IsReady && !weapon.IsReloading)
            {
                firePulse = weapon.automatic || !firePulse;
                fire = firePulse;
            }
            // Side-step while turning onto the target or reloading, switching direction now and then; stand
            // still to shoot, as a moving shooter's cone is wider.
            if (now >= strafeSwitch)
            {
                strafeSign = Rand.Value < 0.5f ? -1f : 1f;
                strafeSwitch = now + Rand.Range(0.8f, 1.8f);
            }
            if (error > tolerance * 3f || weapon.IsReloading) strafe = strafeSign * 0.6f;
            if (Vector3.Distance(eye, point) > weapon.range * 0.6f) forward = 0.7f;
        }
        else if (ammoBox is not null)
        {
            seen = null;
            Activity = "fetching ammunition";
            walkTo = ammoBox.Transform.Position;
            if (Flat(ammoBox.Transform.Position - Transform.Position).Length() <= useReach)
            {
                aimPoint = ammoBox.Transform.Position;
                walkTo = null;
                use = look.cameraTransform is { } cam && AimError(ammoBox.Transform.Position) < 12f && !held.GetValueOrDefault(InputActions.Use);
            }
        }
        else if (chased is not null)
        {
            Activity = "hunting";
            seen = null;
            walkTo = chased.Position;
            if (weapon is { UsesAmmo: true } && weapon.bulletsLeft < weapon.bulletsPerClip / 2 && weapon.ammo > 0 && !weapon.IsReloading) reload = true;
        }
        else if (NearestObjective() is { } goal)
        {
            Activity = "objective";
            walkTo = goal.Position;
            if (Flat(goal.Position - Transform.Position).Length() <= useReach)
            {
                walkTo = null;
                aimPoint = goal.Position;
                use = AimError(goal.Position) < 12f && !held.GetValueOrDefault(InputActions.Use);
            }
        }
        else Activity = "idle";

        if (walkTo is { } dest)
        {
            var next = Steer(dest, now);
            if (aimPoint is null) aimPoint = new Vector3(next.X, eye.Y, next.Z);
            var facing = AimError(aimPoint.Value, yawOnly: true);
            forward = facing < 50f ? 1f : facing < 100f ? 0.4f : 0f;
            sprint = facing < 20f && chased is null;
            Unstick(now, ref strafe);
        }

        var delta = aimPoint is { } a ? TurnToward(a) : Vector2.Zero;
        Apply(sys, forward, strafe, sprint, fire, reload, use, delta);
    }

    // ---- seeing and choosing ------------------------------------------------------------------

    private static NpcBody? NearestEnemyOf(Vector3 from)
    {
        NpcBody? best = null;
        var bestD = float.PositiveInfinity;
        var live = NpcBody.Live;
        for (var i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (!b.countsAsEnemy || !b.IsLiving) continue;
            var d = Vector3.DistanceSquared(from, b.Transform.Position);
            if (d < bestD) { bestD = d; best = b; }
        }
        return best;
    }

    /// <summary>The enemy to fight or hunt, whether it can be seen and where (each line of sight checked once).</summary>
    private NpcBody? NearestEnemy(Vector3 eye, out bool visible, out Vector3 point)
    {
        // Keep the current target while it lives and can be seen: switching costs a turn.
        var kept = Target is { IsLiving: true } t ? t : null;
        if (kept is not null && CanSee(eye, kept, out point))
        {
            visible = true;
            return kept;
        }
        var nearest = NearestEnemyOf(eye);
        point = nearest?.Transform.Position ?? Vector3.Zero;
        // The kept target is the nearest again: it was just found hidden.
        visible = nearest is not null && nearest != kept && CanSee(eye, nearest, out point);
        return nearest;
    }

    /// <summary>
    /// The nearest foe of <see cref="Foes"/> when it is nearer than <paramref name="body"/> or can be seen while the body
    /// cannot: a visible foe before a hidden one.
    /// </summary>
    private bool NearestFoe(Vector3 eye, NpcBody? body, out Transform root, out Vector3 point, out bool visible)
    {
        root = null!;
        point = default;
        visible = false;
        if (Foes is not { } source) return false;
        foes.Clear();
        source.CollectFoes(foes);
        var limit = body is not null ? Vector3.DistanceSquared(eye, body.Transform.Position) : float.PositiveInfinity;
        var bestD = float.PositiveInfinity;
        foreach (var f in foes)
        {
            if (!f.Root.Alive()) continue;
            var d = Vector3.DistanceSquared(eye, f.Root.Position);
            var sees = SeesFoe(eye, f.Root, f.First) ? f.First : SeesFoe(eye, f.Root, f.Second) ? f.Second : (Vector3?)null;
            var inSight = sees is not null;
            // A visible foe beats a hidden one and the hidden body; a hidden foe only beats a farther hidden body.
            if (!inSight && (visible || d >= limit)) continue;
            if (inSight == visible && d >= bestD) continue;
            bestD = d;
            root = f.Root;
            point = sees ?? f.Root.Position;
            visible = sees is not null;
        }
        return root is not null;
    }

    private static bool SeesFoe(Vector3 eye, Transform root, Vector3 point) => Sight.ClearRay(eye, point, KitLayers.PlayerShotMask, root);

    private bool CanSee(Vector3 eye, NpcBody enemy, out Vector3 point)
    {
        // The chest, then the head: whichever the bot has a clear line to.
        var locations = enemy.Locations;
        for (var i = 0; i < locations.Count; i++)
        {
            var loc = locations[i];
            if (loc.part is not (BodyPart.Torso or BodyPart.Head)) continue;
            point = loc.Transform.Position;
            if (SeesFoe(eye, enemy.Transform, point)) return true;
        }
        point = enemy.Transform.Position;
        return false;
    }

    private AmmoPickup? NearestAmmo(Vector3 from)
    {
        AmmoPickup? best = null;
        var bestD = float.PositiveInfinity;
        var live = AmmoPickup.Live;
        for (var i = 0; i < live.Count; i++)
        {
            var a = live[i];
            if (a.pickedUp) continue;
            var d = Vector3.DistanceSquared(from, a.Transform.Position);
            if (d < bestD) { bestD = d; best = a; }
        }
        return best;
    }

    private Transform? NearestObjective()
    {
        if (KitSeams.BotObjectives is not { } source) return null;
        objectives.Clear();
        source.CollectObjectives(objectives);
        Transform? best = null;
        var bestD = float.PositiveInfinity;
        foreach (var o in objectives)
        {
            if (!o.Alive() || !o.GameObject.ActiveInHierarchy) continue;
            var d = Vector3.DistanceSquared(Transform.Position, o.Position);
            if (d < bestD) { bestD = d; best = o; }
        }
        return best;
    }

    private bool SwitchToArmedWeapon()
    {
        if (inventory is null || inventory.IsSwitching) return false;
        for (var i = inventory.weaponOrder.Count - 1; i >= 0; i--)
        {
            var w = inventory.weaponOrder[i];
            if (!w.haveWeapon || w == inventory.Current || w.Kind != WeaponKind.Gun) continue;
            if (w.bulletsLeft + w.ammo > 0)
            {
                var number = inventory.weaponOrder.Take(i + 1).Count(x => x.haveWeapon);
                if (number <= 9) { pendingNumber = number; return true; }
            }
        }
        return false;
    }

    private int pendingNumber;

    // ---- walking ------------------------------------------------------------------------------

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The next corner of the path to <paramref name="dest"/>, searching a new path now and then.</summary>
    private Vector3 Steer(Vector3 dest, double now)
    {
        if (now >= nextPath || Vector3.DistanceSquared(dest, pathGoal) > 4f || corner >= path.Count)
        {
            nextPath = now + repathInterval;
            pathGoal = dest;
            path.Clear();
            corner = 0;
            if (Navigation.CalculatePath(Transform.Position, dest, path) == NavPathStatus.Invalid || path.Count == 0)
            {
                path.Clear();
                path.Add(dest);
            }
        }
        while (corner < path.Count - 1 && Flat(path[corner] - Transform.Position).Length() < 0.7f) corner++;
        return path[Math.Min(corner, path.Count - 1)];
    }

    private void Unstick(double now, ref float strafe)
    {
        if (now < progressCheck) { if (stuck > 0) strafe = stuck % 2 == 0 ? 0.9f : -0.9f; return; }
        var moved = Flat(Transform.Position - progressFrom).Length();
        stuck = moved < 0.4f ? stuck + 1 : 0;
        if (stuck > 2) nextPath = 0; // search again from here
        progressFrom = Transform.Position;
        progressCheck = now + 1.0;
    }

    // ---- aiming -------------------------------------------------------------------------------

    private float AimError(Vector3 point, bool yawOnly = false)
    {
        var cam = look!.cameraTransform!;
        var d = point - cam.Position;
        if (yawOnly) d.Y = 0f;
        var f = cam.Forward;
        if (yawOnly) f.Y = 0f;
        return Mathx.Angle(f, d);
    }

    /// <summary>The look change (degrees: x right, y up) this frame toward <paramref name="point"/>.</summary>
    private Vector2 TurnToward(Vector3 point)
    {
        var cam = look!.cameraTransform!;
        var d = point - cam.Position;
        var wantYaw = MathF.Atan2(-d.X, -d.Z) * Mathx.Rad2Deg;
        var wantPitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathx.Rad2Deg;
        var dYaw = Mathx.DeltaAngle(look.Yaw, wantYaw);
        var dPitch = wantPitch - look.Pitch;
        var dt = MathF.Max(Time.Delta, 1e-4f);
        var step = MathF.Min(1f, aimGain * dt);
        var maxStep = turnRate * dt;
        // x right is a negative yaw (a positive yaw turns left).
        return new Vector2(Mathx.Clamp(-dYaw * step, -maxStep, maxStep), Mathx.Clamp(dPitch * step, -maxStep, maxStep));
    }

    // ---- the controls -------------------------------------------------------------------------

    private void Apply(InputSystem sys, float forward, float strafe, bool sprint, bool fire, bool reload, bool use, Vector2 lookDegrees)
    {
        Set(sys, InputActions.MoveForward, forward > 0.3f);
        Set(sys, InputActions.MoveBack, forward < -0.3f);
        Set(sys, InputActions.MoveRight, strafe > 0.3f);
        Set(sys, InputActions.MoveLeft, strafe < -0.3f);
        Set(sys, InputActions.Sprint, sprint);
        Set(sys, InputActions.Fire, fire);
        Press(sys, InputActions.Reload, reload);
        Press(sys, InputActions.Use, use);
        if (pendingNumber > 0)
        {
            sys.Injected.PressKey(Key.Digit0 + pendingNumber);
            pendingNumber = 0;
        }
        var sens = MathF.Max(look!.sensitivity, 1e-3f) * sys.MouseLookScale;
        // Window pixels, y down.
        sys.Injected.MoveMouseBy(new Vector2(lookDegrees.X / sens, -lookDegrees.Y / sens));
    }

    private void Set(InputSystem sys, string action, bool down)
    {
        if (held.GetValueOrDefault(action) == down) return;
        held[action] = down;
        if (First(sys, action) is not { } b) return;
        switch (b.Kind)
        {
            case BindingKind.Key: sys.Injected.SetKey((Key)b.Code, down); break;
            case BindingKind.Mouse: sys.Injected.SetMouseButton((MouseButton)b.Code, down); break;
            case BindingKind.Pad: sys.Injected.SetPadButton((PadButton)b.Code, down); break;
        }
    }

    private void Press(InputSystem sys, string action, bool press)
    {
        var was = held.GetValueOrDefault(action);
        held[action] = press;
        if (!press || was || First(sys, action) is not { } b) return;
        sys.Injected.Hold(b, 0f);
    }

    private static InputBinding? First(InputSystem sys, string action)
    {
        var list = sys.Bindings.Get(action);
        for (var i = 0; i < list.Count; i++)
            if (list[i].Kind is BindingKind.Key or BindingKind.Mouse) return list[i];
        return null;
    }

    private void ReleaseAll()
    {
        if (GameRuntime.Current.GetSystem<InputSystem>() is not { } sys || !held.ContainsValue(true)) return; // nothing to let go: no copy of the keys
        foreach (var action in held.Keys.ToArray()) Set(sys, action, false);
    }
}
