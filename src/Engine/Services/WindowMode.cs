namespace Dustline.Engine;

/// <summary>How the game's window is shown.</summary>
public enum WindowMode
{
    Windowed,
    /// <summary>A window without a frame over the whole monitor.</summary>
    BorderlessFullScreen,
}
