using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// The game's side of the kit's kill camera: plugged into <see cref="KitSeams.KillCamera"/> when the gameplay
/// scene loads, it arms each bullet the kit launches (target marker, hit part, weapon) and points the
/// weapon's action camera at the marker.
/// </summary>
public sealed class KillCameraSeam : Behaviour, IKillCamera
{
    protected override void OnLoad()
    {
        KitSeams.KillCamera = this;
        bulletAction.onReached.Clear();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(KitSeams.KillCamera, this)) KitSeams.KillCamera = null;
    }

    public void BulletLaunched(GameObject bullet, GameObject marker, Transform hitPart, PlayerWeapon weapon, KillShot shot)
    {
        if (bullet.GetComponent<bulletAction>() is { } flight)
        {
            flight.target = marker;
            flight.TargetParent = hitPart;
            flight.instance = weapon;
        }
        if (weapon.actionCamera.Alive() && weapon.actionCamera!.GetComponent<ActionCamManager>() is { } action)
            action.target = marker.Transform;
    }
}
