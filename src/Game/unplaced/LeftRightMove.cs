using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Sways its object about its starting place on real time: <see cref="delta"/> × sin(t × speed) on each axis.</summary>
public class LeftRightMove : Behaviour
{
    public float delta = 1.5f;
    public float Xspeed, Yspeed, Zspeed;

    private Vector3 start;

    protected override void OnStart() => start = Transform.LocalPosition;

    protected override void OnPhysicsStep()
    {
        var t = Time.RealNow;
        Transform.LocalPosition = start + delta * new Vector3(MathF.Sin(t * Xspeed), MathF.Sin(t * Yspeed), MathF.Sin(t * Zspeed));
    }
}
