/*
 * Lets the player bot fight two squad bots that stand with lowered guns, one near but behind a
 * wall and one farther off in the open. The foes reach the bot through the static PlayerBot.Foes,
 * which is set while the world is built, before the bot is switched on. The fight then runs frame
 * by frame in two stages, each with a time limit so that a stuck bot fails the test.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;
using Dustline.Packages.Tests.FpsKit;

namespace Dustline.Packages.Tests.SquadAi;

/// <summary>The player bot fighting squad bots handed to it through <see cref="PlayerBot.Foes"/>.</summary>
public class PlayerBotFoeTests
{
    private sealed class Foes(List<SquadBrain> bots) : IBotFoes
    {
        public void CollectFoes(List<BotFoe> into)
        {
            // Dead bots are left out of the list, which is how the bot comes to turn from the
            // fallen foe to the other.
            foreach (var b in bots)
                if (!b.IsDead) into.Add(new BotFoe(b.Transform, b.EyePosition, b.ChestPosition));
        }
    }

    [Fact]
    public void The_bot_shoots_the_foe_it_can_see_before_a_nearer_one_behind_a_wall_and_walks_to_the_hidden_one_after()
    {
        SquadBrain? hidden = null, open = null;
        using var w = SquadWorld.Start(() =>
        {
            // The wall spans x from -3 to 3 at z = -5, between the player at the origin and the
            // hidden bot 8 m away. The open bot stands 15 m away, so choosing by distance alone
            // would pick the wrong one.
            KitWorld.Wall(new Vector3(0f, 1.5f, -5f), new Vector3(6f, 3f, 0.6f));
            KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
            hidden = SquadWorld.Bot("Team 2 Player 1", new Vector3(0f, 0f, -8f), Vector3.Zero);
            open = SquadWorld.Bot("Team 2 Player 2", new Vector3(9f, 0f, -12f), Vector3.Zero);
            PlayerBot.Foes = new Foes([hidden, open]);
            SquadHitRule.Install();
        });
        var bot = PlayerBot.SetActive(true)!;
        for (var i = 0; i < 60 * 15 && !open!.IsDead; i++)
        {
            w.Frame();
            // The foe is checked only while the bot is fighting, since it may have none while it
            // looks around or walks.
            if (bot.Activity == "fighting") Assert.True(open.Transform == bot.Foe, $"frame {i}: hidden at {hidden!.Transform.Position}, open at {open.Transform.Position}, player at {bot.Transform.Position}");
        }
        Assert.True(open!.IsDead, $"the bot is {bot.Activity}");
        // Full health shows that no shot was spent through the wall on the hidden bot.
        Assert.Equal(hidden!.health!.maxHealth, hidden.health.health);
        Assert.Null(bot.Target);

        // With the open foe down, the hidden one is the only foe left: the bot goes round the wall for it.
        for (var i = 0; i < 60 * 20 && !hidden.IsDead; i++) w.Frame();
        Assert.True(hidden.IsDead, $"the bot is {bot.Activity} at {bot.Transform.Position}");
    }
}
