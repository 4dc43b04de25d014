/*
 * Turns the camera's greyscale effect on at full strength when this component is enabled and off
 * again when it is disabled.
 */
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>While its object is shown, the player's view is drawn in grey.</summary>
public sealed class GreyScreen : Behaviour
{
    public Camera? camera;

    private CameraEffects? Effects =>
        camera is null ? null : camera.GetComponent<CameraEffects>() ?? camera.GameObject.AddComponent<CameraEffects>();

    protected override void OnEnable()
    {
        if (Effects is { } e)
        {
            e.Grayscale = true;
            e.GrayscaleAmount = 1f;
        }
    }

    protected override void OnDisable()
    {
        // Looks the effect up directly, because Effects would add a missing one.
        if (camera.Alive() && camera!.GetComponent<CameraEffects>() is { } e) e.Grayscale = false;
    }
}
