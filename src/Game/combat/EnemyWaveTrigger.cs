using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Starts its spawner's schedule the first time the player (tagged "Player") walks into its trigger.</summary>
public sealed class EnemyWaveTrigger : Behaviour
{
    public EnemySpawner? spawner;
    /// <summary>The schedule has been started.</summary>
    public bool started;

    protected override void OnTriggerEnter(Collider other)
    {
        if (started || spawner is null || other.GameObject.Tag != "Player") return;
        started = true;
        Log.Write("enemy waves started");
        spawner.StartSequence(spawner.Spawn());
    }
}
