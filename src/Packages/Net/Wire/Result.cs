namespace Dustline.Packages.Net;

/// <summary>The host's result board at the match end, so every client shows the same numbers.</summary>
public sealed record Result(byte BlueScore, byte RedScore, BoardRow[] Rows) : NetMessage
{
    public override MessageKind Kind => MessageKind.Result;
}
