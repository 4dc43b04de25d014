using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Rolls its own physics body with the "Horizontal" and "Vertical" input axes.</summary>
public sealed class PlayerController : Behaviour
{
    public float Speed = 10f;

    private Rigidbody? body;

    protected override void OnStart() => body = GameObject.GetComponent<Rigidbody>();

    protected override void OnFrame()
    {
        if (body is null) return;
        var dt = Time.Delta;
        body.AddTorque(new Vector3(Input.GetAxis("Horizontal") * Speed * dt, 0f, Input.GetAxis("Vertical") * Speed * dt));
    }
}
