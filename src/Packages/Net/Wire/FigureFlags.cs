namespace Dustline.Packages.Net;

/// <summary>A figure's state bits in a snapshot.</summary>
[Flags]
public enum FigureFlags : byte
{
    None = 0,
    Alive = 1,
    Person = 2,
    Red = 4,
    Firing = 8,
    Reloading = 16,
    Shielded = 32,
    All = Alive | Person | Red | Firing | Reloading | Shielded,
}
