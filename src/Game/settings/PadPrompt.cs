using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Shows its row of pad button prompts only while the last input came from a pad.</summary>
public sealed class PadPrompt : Behaviour
{
    public GameObject? row;

    protected override void OnEnable() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var show = Input.LastDevice == InputDevice.Pad;
        if (row is not null && row.ActiveSelf != show) row.SetActive(show);
    }
}
