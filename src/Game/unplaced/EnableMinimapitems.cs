using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>Enables every minimap marker of the scene when it starts.</summary>
public sealed class EnableMinimapitems : Behaviour
{
    protected override void OnStart()
    {
        foreach (var marker in Objects.FindAllOfType<MinimapMarker>(includeInactive: true)) marker.Enabled = true;
    }
}
