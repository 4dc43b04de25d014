namespace Dustline.Packages.Net;

/// <summary>The buttons held in one command.</summary>
[Flags]
public enum InputButtons : byte
{
    None = 0,
    Fire = 1,
    Reload = 2,
    Sprint = 4,
    Crouch = 8,
    Jump = 16,
    Prone = 32,

    /// <summary>Every defined button; other bits make a packet bad.</summary>
    All = Fire | Reload | Sprint | Crouch | Jump | Prone,
}
