using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Marks a fighting soldier of team deathmatch; the match end destroys every one.</summary>
public sealed class DisableSoldier : Behaviour
{
    /// <summary>The last such marker to start.</summary>
    public static DisableSoldier? instance;

    protected override void OnStart() => instance = this;
}
