namespace Dustline.Packages.Net;

/// <summary>A client's first message on a new connection: the name it plays under.</summary>
public sealed record Hello(string Name) : NetMessage
{
    public override MessageKind Kind => MessageKind.Hello;
}
