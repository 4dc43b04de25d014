using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Turns its object about the vertical axis at <see cref="speed"/> degrees per second.</summary>
public class gunRotate : Behaviour
{
    public float speed;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, speed * Time.Delta, 0f));
}
