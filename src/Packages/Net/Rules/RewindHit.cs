namespace Dustline.Packages.Net;

/// <summary>A shot's hit in the rewound view: the figure, its volume's multiplier and the distance.</summary>
public readonly record struct RewindHit(int Figure, float Multiplier, float Distance);
