using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// Swipes of the touches on the screen: up, down, left and right past <see cref="SWIPE_THRESHOLD"/> pixels.
/// While the object is held (<see cref="StartRotate"/>), left and right swipes turn it about its vertical
/// axis. Each recognised swipe starts the next from where it ended, so a long drag is a series of swipes.
/// </summary>
public class SwipeDetector : Behaviour
{
    public bool detectSwipeOnlyAfterRelease;
    public float rotationSpeed = 20f;
    public float SWIPE_THRESHOLD = 20f;
    public bool StartRotate;
    public Vector2 fingerDown;
    public Vector2 fingerUp;

    protected override void OnFrame()
    {
        foreach (var touch in Input.Touches)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    fingerUp = touch.Position;
                    fingerDown = touch.Position;
                    break;
                case TouchPhase.Moved when !detectSwipeOnlyAfterRelease:
                    fingerDown = touch.Position;
                    CheckSwipe();
                    break;
                case TouchPhase.Ended:
                    fingerDown = touch.Position;
                    CheckSwipe();
                    break;
            }
        }
    }

    public void PointerDwon() => StartRotate = true;

    public void PointerUp() => StartRotate = false;

    private void CheckSwipe()
    {
        var dy = fingerDown.Y - fingerUp.Y;
        var dx = fingerDown.X - fingerUp.X;
        if (MathF.Abs(dy) > SWIPE_THRESHOLD && MathF.Abs(dy) > MathF.Abs(dx))
        {
            Log.Write(dy > 0f ? "Swipe UP" : "Swipe Down");
        }
        else if (MathF.Abs(dx) > SWIPE_THRESHOLD && MathF.Abs(dx) > MathF.Abs(dy))
        {
            if (StartRotate)
            {
                var right = dx > 0f;
                Transform.Rotate(new Vector3(0f, (right ? -1f : 1f) * rotationSpeed * Time.Delta, 0f));
                Log.Write(right ? "Swipe Right" : "Swipe Left");
            }
        }
        else
        {
            return;
        }
        fingerUp = fingerDown;
    }
}
