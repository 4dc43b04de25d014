using Dustline.Engine;

namespace Dustline.Game;

/// <summary>On a child of the kill camera's bullet: from its animation event on, the bullet speeds up by 23 every frame.</summary>
public class CallAtionEvent : Behaviour
{
    public const float Acceleration = 23f;

    public bool IsStartMove;
    public float speed = 40f;
    private bulletAction? bullet;

    protected override void OnLoad() => bullet = GetComponentInParent<bulletAction>();

    public void CallAction() => IsStartMove = true;

    protected override void OnFrame()
    {
        if (!IsStartMove) return;
        speed += Acceleration;
        if (bullet is not null) bullet.speed = speed;
    }
}
