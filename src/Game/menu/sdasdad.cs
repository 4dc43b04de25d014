using System.Globalization;
using Dustline.Engine;

namespace Dustline.Game;

#pragma warning disable CS8981 // the script's name is all lower case
/// <summary>A frame-rate read-out: caps the frame rate at 60 and shows the cap.</summary>
public class sdasdad : Behaviour
#pragma warning restore CS8981
{
    private const int Cap = 60;

    public Label framerate = null!;

    protected override void OnStart() => App.TargetFrameRate = Cap;

    protected override void OnFrame()
    {
        var cap = App.TargetFrameRate.ToString(CultureInfo.InvariantCulture);
        framerate.Text = cap + " : target frame rate";
        Log.Write(cap);
    }
}
