using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// A camera below every other that keeps the player's last view: when the player's body is hidden (a failed
/// mission, the time trial's end) the world stays drawn behind the panels instead of a black screen.
/// </summary>
public sealed class FallbackView : Behaviour
{
    /// <summary>Below the player's camera (0) and every cut-scene camera.</summary>
    public const float Depth = -100f;

    public Camera? follow;
    public Camera? view;

    protected override void OnLoad()
    {
        view ??= GetComponent<Camera>();
        if (view is not null) view.Depth = Depth;
    }

    protected override void OnLateFrame()
    {
        if (follow is not { IsActiveAndEnabled: true } f || view is null) return;
        Transform.Position = f.Transform.Position;
        Transform.Rotation = f.Transform.Rotation;
        view.FieldOfView = f.FieldOfView;
        view.NearClip = f.NearClip;
        view.FarClip = f.FarClip;
    }

    /// <summary>Adds the fallback view for the player's camera under <paramref name="player"/>.</summary>
    public static FallbackView Build(Transform player)
    {
        var go = new GameObject("Fallback View");
        go.AddComponent<Camera>();
        var fallback = go.AddComponent<FallbackView>();
        fallback.follow = player.GameObject.GetComponentsInChildren<Camera>().FirstOrDefault(c => !c.IsUiCamera);
        return fallback;
    }
}
