using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>On the player's body: keeps the damage records the overlay was handed, newest last.</summary>
public sealed class DamageReceiver : Behaviour
{
    public const int Keep = 16;

    private readonly Queue<DamageRecord> records = new();

    public int Received { get; private set; }
    public DamageRecord? Last { get; private set; }
    public IReadOnlyCollection<DamageRecord> Records => records;

    public void Receive(DamageRecord record)
    {
        Received++;
        Last = record;
        records.Enqueue(record);
        while (records.Count > Keep) records.Dequeue();
        DamageDirectionOverlay.Instance?.ReceiveDamage(record);
    }
}
