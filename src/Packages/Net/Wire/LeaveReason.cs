namespace Dustline.Packages.Net;

/// <summary>Why a side ends its connection.</summary>
public enum LeaveReason : byte
{
    Left = 1,
    MatchOver = 2,
    Full = 3,
}
