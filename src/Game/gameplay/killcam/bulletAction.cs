using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// The kill camera's bullet: flies straight at the marker on the hit body part with the game slowed to
/// 0.3, and on arrival calls <see cref="onReached"/>, restores the time scale and hands over to the end
/// camera, which delivers the held damage of the shot.
/// </summary>
public class bulletAction : Behaviour
{
    /// <summary>Game time scale while the bullet flies.</summary>
    public const float FlightTimeScale = 0.3f;
    /// <summary>The bullet has arrived within this distance of its target.</summary>
    public const float ArrivalDistance = 2f;
    /// <summary>Seconds an objective mission keeps the end camera after the hit.</summary>
    public const float ObjectiveEndCamSeconds = 3f;
    public const string EndCamTag = "EndCam";
    /// <summary>Where the end camera starts: this far back along the bullet's path and this far up.</summary>
    public const float EndCamBack = 3f, EndCamUp = 1.5f;

    /// <summary>Called once per bullet, when it arrives.</summary>
    public static List<Action> onReached = new();

    public GameObject? target;
    public Transform? TargetParent;
    public PlayerWeapon? instance;
    public float speed = 90f;
    public bool ft;
    public bool oncetimescale;
    public AudioSource? _audioSource;
    public AudioClip? FireSound, BulletHitSound;
    public LineTracer? trail;

    protected override void OnLoad()
    {
        _audioSource ??= GetComponent<AudioSource>();
        trail ??= GetComponent<LineTracer>();
    }

    protected override void OnStart()
    {
        // The kit launches it from the weapon, which keeps turning with the view: it flies free of it.
        Transform.SetParent(null, keepWorldPose: true);
        oncetimescale = false;
        if (FireSound is not null) _audioSource?.PlayOneShot(FireSound);
    }

    protected override void OnFrame()
    {
        if (!target.Alive())
        {
            // The target went away in flight: the slow-down must not outlive the bullet.
            if (oncetimescale && !ft) Abandon();
            return;
        }
        var to = target!.Transform.Position;
        Transform.LookAt(to);
        Transform.MoveTowards(to, speed * Time.Delta);
        if (!oncetimescale)
        {
            oncetimescale = true;
            Time.Scale = FlightTimeScale;
        }
        if (!ft && System.Numerics.Vector3.Distance(Transform.Position, to) <= ArrivalDistance)
        {
            foreach (var callback in onReached.ToArray()) callback();
            ft = true;
            Time.Scale = 1f;
            Invoke(nameof(SetEndCam), 0f);
        }
    }

    private void Abandon()
    {
        ft = true;
        Time.Scale = 1f;
        instance?.DeliverKillShot();
    }

    public void SetEndCam()
    {
        if (BulletHitSound is not null) _audioSource?.PlayOneShot(BulletHitSound);
        if (trail is not null) trail.Enabled = false;
        for (var i = 0; i < Math.Min(2, Transform.ChildCount); i++) Transform.GetChild(i).GameObject.SetActive(false);
        var endCam = FindEndCam();
        if (endCam is not null)
        {
            var follow = endCam.GetComponent<EndCamFollow>();
            if (follow is not null) follow.slowMotion = instance;
            // It takes over from where the bullet came in, a little back and up.
            endCam.Transform.Position = Transform.Position - Transform.Forward * EndCamBack + new System.Numerics.Vector3(0f, EndCamUp, 0f);
            endCam.SetActive(true);
            if (endCam.GetComponent<Camera>() is { } cam) cam.Enabled = true;
            if (TargetParent.Alive())
            {
                endCam.Transform.LookAt(TargetParent!);
                if (follow is not null) follow.target = TargetParent;
            }
        }
        Log.Write("this is end cam ");
        if (instance.Alive()) instance!.DeliverKillShot();
        Time.Scale = 1f;
        if (endCam is not null && GameManger.instance is { isObjectivebased: true })
            Objects.Destroy(endCam, ObjectiveEndCamSeconds);
    }

    /// <summary>The object tagged "EndCam", shown or not.</summary>
    public static GameObject? FindEndCam()
    {
        foreach (var cam in Objects.FindAllOfType<Camera>(includeInactive: true))
            if (cam.GameObject.Tag == EndCamTag && cam.IsAlive) return cam.GameObject;
        return GameObject.FindWithTag(EndCamTag);
    }
}
