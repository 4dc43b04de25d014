using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game.Tests.Combat;

public class SquadMemberSetterTests
{
    private sealed class Captain : Behaviour, ISquadCaptain
    {
        public List<ISquadMember> Members = new();
        public void SetSquadMembers(IReadOnlyList<ISquadMember> members) => Members = members.ToList();
    }

    private sealed class Follower : Behaviour, ISquadMember;

    [Fact]
    public void When_the_scene_loads_the_captains_members_are_replaced_by_the_list()
    {
        Captain? captain = null;
        var followers = new List<Follower>();
        using var game = CombatWorld.Start(() =>
        {
            captain = new GameObject("Captain").AddComponent<Captain>();
            // An existing member shows the difference between replacing and appending: the result
            // must be the two followers without this one.
            captain.Members.Add(new GameObject("Old").AddComponent<Follower>());
            for (var i = 0; i < 2; i++) followers.Add(new GameObject($"F{i}").AddComponent<Follower>());
            var setter = new GameObject("Setter").AddComponent<SquadMemberSetter>();
            setter.captain = captain;
            setter.squadMembers.AddRange(followers);
        });
        game.Frame();
        // The comparison is by order as well as content.
        Assert.Equal(followers.Cast<ISquadMember>(), captain!.Members);
    }
}
