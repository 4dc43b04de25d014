using Dustline.Engine;

namespace Dustline.Game;

/// <summary>At scene start, moves its effect (and the effects below it) on by one frame of real time, without restarting it.</summary>
public class unscaledParticleSimulation : Behaviour
{
    protected override void OnStart() => GetComponent<ParticleSystem>()?.Simulate(Time.RealDelta, withChildren: true);
}
