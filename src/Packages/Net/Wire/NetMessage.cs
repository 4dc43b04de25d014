namespace Dustline.Packages.Net;

/// <summary>One message of the wire; <see cref="NetCodec"/> writes and reads each.</summary>
public abstract record NetMessage
{
    public abstract MessageKind Kind { get; }
}
