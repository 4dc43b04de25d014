namespace Dustline.Packages.Net;

/// <summary>One connected peer of a transport; the number is the transport's own and is never reused in a run.</summary>
public readonly record struct PeerId(int Value)
{
    public override string ToString() => $"peer {Value}";
}
