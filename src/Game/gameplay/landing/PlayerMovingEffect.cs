using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Grows <see cref="_groundObj"/> by 20000 on each axis over <see cref="scaleDuration"/>: the ground rushing up at a falling soldier.</summary>
public class PlayerMovingEffect : Behaviour
{
    public const float Growth = 20000f;

    public GameObject? _groundObj;
    public float scaleDuration = 4f;
    public Vector3 _newScale;

    protected override void OnStart()
    {
        if (_groundObj is null) return;
        _newScale = _groundObj.Transform.LocalScale + new Vector3(Growth);
        _groundObj.Transform.TweenScale(_newScale, scaleDuration);
    }
}
