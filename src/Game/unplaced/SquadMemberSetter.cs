using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>When the scene loads, replaces the squad captain's members with the designer's list.</summary>
public sealed class SquadMemberSetter : Behaviour
{
    public ISquadCaptain? captain;
    public List<ISquadMember> squadMembers = new();

    protected override void OnLoad() => captain?.SetSquadMembers(squadMembers);
}
