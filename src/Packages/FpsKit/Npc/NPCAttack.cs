/*
 * Paces a computer-controlled character's bursts, resolves each shot as a ray and hands out the
 * damage. An outside call to Fire opens a burst by clearing doneShooting; OnFrame then calls Fire
 * again until the shot count is reached or the target stops being valid. FireOneShot takes its
 * target from AimPoint, casts the ray and passes the nearest hit outside the character to Strike,
 * which picks the damage route by layer. OnLateFrame times the muzzle flash from shootStartTime
 * and mFlashState. OnEnable looks up the references the rest relies on, so it has to run before a
 * shot can be fired.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The shooting half of a computer-controlled character. The brain opens fire with <see cref="Fire"/>; from
/// there this script keeps the burst going at <see cref="fireRate"/> while the target stays valid, aims
/// with spread, casts the shot's ray, pushes and damages what it hits by its layer, plays the shot sound,
/// flashes the muzzle and, when the player's body is hit, feeds the damage-direction overlay.
/// </summary>
public sealed class NPCAttack : Behaviour
{
    /// <summary>Aim at the last-seen position exactly within this distance.</summary>
    public const float PointBlank = 2.5f;

    public GameObject? bloodEffect;
    public NpcBrain? brainComponent;
    public WeaponEffects? effectsComponent;
    public PlayerWalker? playerWalker;
    public GameObject? playerObj;
    public Transform? myTransform;
    public Vector3 targetPos;
    public float range = 100f;
    /// <summary>
    /// Largest spread on each axis, as an offset to the aim point: 0.5 draws x, y and z from -0.5
    /// to 0.5. Being a distance and not an angle, it throws the shot off by a smaller angle the
    /// farther the target is.
    /// </summary>
    public float inaccuracy = 0.5f;
    /// <summary>
    /// Seconds between shots, not shots per second: 0.097 allows about ten a second, fewer when
    /// frames last longer than that.
    /// </summary>
    public float fireRate = 0.097f;
    /// <summary>
    /// The opening shot counts toward the burst: with 3 here and 2 in randShotsAmt, the burst ends
    /// after five shots.
    /// </summary>
    public int burstShots;
    public int randomShots;
    public float force = 20f;
    public float damage = 10f;
    public bool isMeleeAttack;
    public float damageAmt;
    /// <summary>
    /// False from the call that opens a burst until OnFrame ends it; CharacterRig reads it to keep
    /// the arms raised.
    /// </summary>
    public bool doneShooting = true;
    public int shotsFired;
    public bool randBurstState;
    public int randShotsAmt;
    public bool shooting;
    public bool reloading;
    public bool mFlashState;
    public Vector3 rayOrigin;
    public Vector3 targetDir;
    public List<RaycastHit> hits = new();
    public bool hitObject;
    public MeshRenderer? muzzleFlash;
    public Transform? muzzleFlashTransform;
    public AudioClip? firesnd;
    public float fireFxRandPitch = 0.86f;
    public AudioSource? aSource;
    public float shootStartTime;
    public GameObject? Sender;

    /// <summary>Raised after each shot (the character's rig kicks its gun).</summary>
    public event Action<NPCAttack>? ShotFired;

    protected override void OnEnable()
    {
        myTransform = Transform;
        if (muzzleFlash is not null) muzzleFlashTransform = muzzleFlash.Transform;
        brainComponent = GetComponent<NpcBrain>();
        var player = brainComponent?.playerBody;
        effectsComponent = player?.GetComponentInChildren<WeaponEffects>(includeInactive: true) ?? Objects.FindOfType<WeaponEffects>();
        playerObj = CameraControl.Main?.player?.GameObject ?? player?.GameObject;
        playerWalker = playerObj?.GetComponent<PlayerWalker>();
        aSource = GetComponent<AudioSource>();
        // Two intervals back, so the first shot is not held up even at time zero: 0 is past -0.194
        // + 0.097.
        shootStartTime = -2f * fireRate;
    }

    /// <summary>Opens fire (from the brain) or keeps the burst going (from the burst step).</summary>
    public void Fire()
    {
        if (reloading)
        {
            shooting = false;
            return;
        }
        if (shooting)
        {
            // Only clears the flag; the shot waits for the next call. Within a burst OnFrame has
            // already cleared it, so that shot leaves in the same frame.
            if (shootStartTime + fireRate < Time.Now) shooting = false;
            return;
        }
        FireOneShot();
        shootStartTime = Time.Now;
        shooting = true;
        doneShooting = false;
    }

    protected override void OnFrame()
    {
        if (Time.Now > shootStartTime + fireRate) shooting = false;
        // While reloading, Fire shoots nothing and shotsFired stands still, so the burst stays
        // open and goes on afterwards if the target is still valid.
        if (!doneShooting && shotsFired < burstShots + randShotsAmt && TargetValid())
        {
            Fire();
            // Drawn once per burst; a new draw each frame would keep moving the total that
            // shotsFired is compared with.
            if (!randBurstState)
            {
                randShotsAmt = randomShots > 0 ? Rand.Range(0, randomShots) : 0;
                randBurstState = true;
            }
            return;
        }
        shotsFired = 0;
        doneShooting = true;
        randBurstState = false;
    }

    /// <summary>The player, the player's lean object, or an NPC whose brain exists and is enabled.</summary>
    private bool TargetValid()
    {
        var b = brainComponent;
        if (b is null) return false;
        var t = b.target;
        if (t is null) return false;
        if (b.PlayerTransform is { } p && t == p) return true;
        if (b.LeanTransform is { } lean && t == lean) return true;
        // An NPC target must be alive and enabled, while the player and the lean object pass on
        // identity alone.
        return b.TargetBrain is { } tb && tb.IsAlive && tb.Enabled;
    }

    /// <summary>Where a shot aims, as the rules give it (<paramref name="spread"/> is the drawn spread vector).</summary>
    public Vector3 AimPoint(Vector3 spread)
    {
        var b = brainComponent!;
        var p = myTransform!.Position;
        var l = b.lastSeenTargetPosition;
        // At this range both the spread and the eye height are dropped. The callers must have a
        // brain and transform set, as FireOneShot checks.
        if (Vector3.Distance(p, l) <= PointBlank) return l;
        if (b.TargetBrain is not null) return l + spread;
        // A lowered player gets no eye height added, which would lift the shot above the last-seen
        // point.
        if (playerWalker is { } w && (w.IsCrouched || w.IsProne)) return l + spread;
        var up = playerObj.Alive() ? playerObj!.Transform.Up : Vector3.UnitY;
        return l + spread + up * b.targetEyeHeight;
    }

    private void FireOneShot()
    {
        var b = brainComponent;
        if (b is null || myTransform is null) return;
        var r = new Vector3(Rand.Range(-inaccuracy, inaccuracy), Rand.Range(-inaccuracy, inaccuracy), Rand.Range(-inaccuracy, inaccuracy));
        targetPos = AimPoint(r);
        var p = myTransform.Position;
        rayOrigin = new Vector3(p.X, p.Y + b.eyeHeight, p.Z);
        targetDir = Mathx.NormalizedOrZero(targetPos - rayOrigin);
        if (muzzleFlashTransform is not null && effectsComponent.Alive())
            effectsComponent!.BulletTracers(targetDir, muzzleFlashTransform.Position, -3f, 0f, byPlayer: false, Vector3.Distance(rayOrigin, targetPos) + 1f);

        hitObject = false;
        hits.Clear();
        // The ray ends at the aim point, so nothing behind that point can be struck.
        var length = Vector3.Distance(rayOrigin, targetPos);
        if (targetDir != Vector3.Zero && length > 0f)
            Physics.RaycastAll(rayOrigin, targetDir, hits, length, b.rayMask, TriggerQuery.Ignore);
        // The search meets hits in no set order: the shot strikes the nearest, not whatever came first.
        Physics.SortByDistance(hits);
        for (var i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            // The ray starts within the character's own column, so its own colliders may sort
            // first; they are passed over and do not stop the shot.
            if (hit.Transform.IsChildOf(myTransform)) continue;
            hitObject = true;
            Strike(hit, p);
            break;
        }

        if (aSource is not null && firesnd is not null)
        {
            aSource.Clip = firesnd;
            aSource.Pitch = Rand.Range(fireFxRandPitch, 1f);
            // Dividing by the source's volume offsets it: at 0.5 the scale is 1.6, and 1.6 × 0.5
            // is 0.8 again. The check keeps a muted source from dividing by zero.
            if (aSource.Volume > 0f) aSource.PlayOneShot(firesnd, 0.8f / aSource.Volume);
        }
        shotsFired++;
        mFlashState = true;
        Enabled = true;
        ShotFired?.Invoke(this);
    }

    private void Strike(in RaycastHit hit, Vector3 p)
    {
        if (hit.Rigidbody is { } rb)
            rb.AddForceAtPosition(targetDir * force / (Time.PhysicsStep * 100f), hit.Point);
        var obj = hit.GameObject;
        var layer = obj.Layer;
        if (layer != KitLayers.PlayerSecond && layer != KitLayers.Player && effectsComponent.Alive())
            effectsComponent!.Impact(hit.Collider, hit.Point, hit.Normal, byNpc: true, isMeleeAttack);
        // Rolled once per hit, from 10 to 20 at the default, and shared by whichever branch below
        // applies.
        damageAmt = Rand.Range(damage, 2f * damage);
        switch (layer)
        {
            case KitLayers.World:
                obj.GetComponent<FallOnHit>()?.ApplyDamage(damageAmt, targetDir, hit.Point);
                // At most one of these three reacts, in this order; FallOnHit above is told in
                // addition.
                if (obj.GetComponent<BreakableObject>() is { } breakable) breakable.ApplyDamage(damageAmt);
                else if (obj.GetComponent<ExplosiveObject>() is { } explosive) explosive.ApplyDamage(damageAmt, myTransform);
                else obj.GetComponent<Mine>()?.SetOff(myTransform);
                break;
            case KitLayers.Player:
                DamagePlayer(obj);
                DamageIndicator(hit);
                break;
            case KitLayers.Npc:
                obj.GetComponent<NpcBody>()?.ApplyDamage(damageAmt, Vector3.Zero, p, myTransform, byPlayer: false, explosion: false, null, 0f);
                // A limb or head scales the roll before passing it to its body: with the default
                // head multiplier of 3, a roll of 15 arrives as 45.
                obj.GetComponent<HitLocation>()?.ApplyDamage(damageAmt, Vector3.Zero, p, myTransform, byPlayer: false, explosion: false);
                break;
            case KitLayers.PlayerSecond:
                DamagePlayer(obj);
                break;
        }
    }

    private void DamagePlayer(GameObject obj)
    {
        // The collider struck may not sit under the player's body, so the player found in OnEnable
        // is the fallback.
        var body = obj.GetComponentInParent<PlayerBody>() ?? playerObj?.GetComponent<PlayerBody>();
        body?.ApplyDamage(damageAmt, myTransform, isMeleeAttack, null, null);
        obj.GetComponent<LeanCollider>()?.ApplyDamage(damageAmt);
    }

    /// <summary>Tells the damage-direction overlay that this character hit the player.</summary>
    public void DamageIndicator(RaycastHit hit)
    {
        Sender = GameObject;
        var record = new DamageRecord(damage, Sender);
        hit.GameObject.GetComponent<DamageReceiver>()?.Receive(record);
        var overlay = DamageDirectionOverlay.Instance;
        if (overlay.Alive()) overlay!.AddIndicator(Sender);
    }

    protected override void OnLateFrame()
    {
        if (muzzleFlash is null) return;
        var e = Time.Now - shootStartTime;
        // The flash lasts a third of the interval, about 0.032 s at 0.097. Clearing mFlashState
        // once it is shown is what lets the later branch switch it off.
        if (0.33f * fireRate > e)
        {
            if (mFlashState)
            {
                muzzleFlash.Enabled = true;
                mFlashState = false;
            }
        }
        else if (!mFlashState)
        {
            muzzleFlash.Enabled = false;
        }
    }
}
