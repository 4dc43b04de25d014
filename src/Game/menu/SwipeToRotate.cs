using System.Globalization;
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// Turns a model on show about its vertical axis while the player drags across the touch area: at a
/// constant <see cref="rotatespeed"/>, one way while the finger is left of where it began, the other way
/// while it is right of it.
/// </summary>
public class SwipeToRotate : Behaviour
{
    public float rotatespeed = 10f;
    public float _startingPosition;
    public Transform? targetToRotate;
    public bool startRotate;

    public void PointerDown() => startRotate = true;

    public void PointerUp() => startRotate = false;

    protected override void OnFrame()
    {
        if (!startRotate || Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _startingPosition = touch.Position.X;
                break;
            case TouchPhase.Moved:
                var x = touch.Position.X;
                var offset = (_startingPosition - x).ToString(CultureInfo.InvariantCulture);
                var angle = rotatespeed * Time.Delta;
                if (_startingPosition > x)
                {
                    Log.Write("start position is greater " + offset);
                    targetToRotate?.Rotate(new Vector3(0f, angle, 0f));
                }
                else if (_startingPosition < x)
                {
                    Log.Write("start position is less " + offset);
                    targetToRotate?.Rotate(new Vector3(0f, -angle, 0f));
                }
                break;
            case TouchPhase.Ended:
                Log.Write("Touch Phase Ended.");
                break;
        }
    }
}
