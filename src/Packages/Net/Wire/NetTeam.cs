namespace Dustline.Packages.Net;

/// <summary>A figure's team as the wire carries it.</summary>
public enum NetTeam : byte
{
    Blue = 1,
    Red = 2,
}
