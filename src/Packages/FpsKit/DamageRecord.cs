using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>What the damage-direction overlay is told about one hit: how much, and who sent it.</summary>
public sealed record DamageRecord(float Amount, GameObject? Sender);
