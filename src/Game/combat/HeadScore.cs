using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The head-shot marker: it counts each head shot for the mission's pay-out and shows the marker for 2 s.</summary>
public sealed class HeadScore : Behaviour
{
    public static HeadScore? Instance;

    public GameObject? HeadImage;

    protected override void OnLoad() => Instance = this;

    protected override void OnStart() => HeadImage?.SetActive(false);

    /// <summary>Counts and shows a head shot; each call schedules its own hide.</summary>
    public void HeadImgActivate()
    {
        MissionTally.HeadShots += 1;
        HeadImage?.SetActive(true);
        Invoke(nameof(wait), 2f);
    }

    public void wait() => HeadImage?.SetActive(false);
}
