using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Spins its object about the chosen local axes at <see cref="m_Speed"/> degrees a second.</summary>
public class Rotation : Behaviour
{
    public float m_Speed = 100f;
    public bool m_RotX, m_RotY, m_RotZ;
    public bool m_Positive = true;

    private float direction;

    protected override void OnStart() => direction = m_Positive ? 1f : -1f;

    protected override void OnFrame()
    {
        var angle = m_Speed * Time.Delta * direction;
        Transform.Rotate(new Vector3(m_RotX ? angle : 0f, m_RotY ? angle : 0f, m_RotZ ? angle : 0f));
    }
}
