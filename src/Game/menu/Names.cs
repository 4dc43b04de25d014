using Dustline.Engine;

namespace Dustline.Game;

/// <summary>A debug read-out: the objects tagged "Flesh", written to the debug log at scene start.</summary>
public class Names : Behaviour
{
    protected override void OnStart()
    {
        var flesh = GameObject.FindAllWithTag("Flesh");
        Log.Write("Names [" + string.Join(", ", flesh.Select(o => o.Name)) + "]");
    }
}
