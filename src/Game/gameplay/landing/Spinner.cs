using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Spins a propeller about the plane's long axis.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 1400f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, degreesPerSecond * Time.Delta));
}
