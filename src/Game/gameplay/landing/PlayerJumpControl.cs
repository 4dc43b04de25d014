using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The intro landing's plane: flies to <see cref="_moveToward"/> when the intro starts, and holds the
/// landing's objects and its fade for the animation events.
/// </summary>
public class PlayerJumpControl : Behaviour
{
    public static PlayerJumpControl? instance;

    public float _moveSpeed = 5f;
    public Transform? _moveToward;
    public GameObject? _groundCam, _playerJumpobj, _playerFlyingobj, _playerSkin, _planObj;
    public Image? fadePanel;
    public Color _startColor = Color.Black;
    public Color _endColor = new(0f, 0f, 0f, 0f);
    public float fadeDuration = 1.5f;

    protected override void OnStart()
    {
        instance = this;
        if (_moveToward is not null) Transform.TweenPosition(_moveToward.Position, _moveSpeed);
        fadePanel?.TweenColor(_endColor, fadeDuration);
    }

    /// <summary>Black at once, then clear over <see cref="fadeDuration"/>.</summary>
    public void FadeIn()
    {
        if (fadePanel is null) return;
        Tween.Kill(fadePanel);
        fadePanel.Color = _startColor;
        Fadout();
    }

    public void Fadout() => fadePanel?.TweenColor(_endColor, fadeDuration);

    /// <summary>The seated soldier gives way to the one at the door.</summary>
    public void ChangePlayerPostion()
    {
        FadeIn();
        _playerSkin?.SetActive(false);
        _playerJumpobj?.SetActive(true);
    }
}
