/*
 * Plays whole fights in the arena scene without a display, checking that enemies find and hurt the
 * player and that the bot can win. Start builds a seeded game and hands back the arena's content;
 * each test then steps frames until a result or a frame limit. BotFight reduces a fight to a
 * digest, so two runs with one seed can be compared as strings.
 */
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Packages.FpsKit;
using Dustline.Yards;

namespace Dustline.Game.Tests.Combat;

public class ArenaTests
{
    /// <summary>
    /// The registry's callback stores the content while Boot builds scene 0, so built is filled
    /// before Start returns. A fresh in-memory preference store keeps saved settings of one run
    /// from affecting another.
    /// </summary>
    private static HeadlessGame Start(ArenaOptions options, out ArenaContent content, int seed = 7)
    {
        ArenaContent? built = null;
        var game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = ArenaScene.Registry(options, c => built = c),
            Seed = seed,
            Prefs = new MemoryPreferenceStore(),
            ClassWideAssemblies = [typeof(KitSeams).Assembly, typeof(ArenaTests).Assembly],
        }, rt =>
        {
            // The systems are added before Boot, so they are in place when the scene is built.
            ArenaScene.AddSystems(rt);
            rt.Boot(0);
        });
        content = built!;
        return game;
    }

    [Fact]
    public void Enemies_find_the_player_standing_in_the_open_chase_and_shoot()
    {
        using var game = Start(new ArenaOptions(), out var arena);
        // With regeneration off, damage stays visible in hitPoints until the loop tests it.
        arena.Player.regenerate = false;
        var states = new HashSet<NpcState>();
        // At most 2,400 frames, 40 s at 60 frames a second, ending at the first lost hit point.
        for (var i = 0; i < 60 * 40 && arena.Player.hitPoints >= PlayerBody.StartHitPoints; i++)
        {
            game.Frame();
            // Collected on every frame, because an enemy may have left the Attack state by the
            // time the loop ends.
            foreach (var e in arena.Enemies) states.Add(e.state);
        }
        Assert.True(arena.Player.hitPoints < PlayerBody.StartHitPoints, $"no hit in 40 s; states seen: {string.Join(", ", states)}");
        Assert.Contains(NpcState.Attack, states);
    }

    /// <summary>Plays the arena with the bot until every enemy is down or the time is up; returns a digest of the fight.</summary>
    private static (bool won, float health, double seconds, string digest) BotFight(int seed, Action<string>? log = null)
    {
        using var game = Start(new ArenaOptions(), out var arena, seed);
        arena.Player.regenerate = false;
        // The bot is switched on before Find, whose result is used without a null check.
        PlayerBot.SetActive(true);
        var bot = PlayerBot.Find()!;
        var last = "";
        for (var i = 0; i < 60 * 180; i++)
        {
            game.Frame();
            if (log is not null && i % 60 == 0)
            {
                var line = $"t={game.GameTime:0} {bot.Activity} hp={arena.Player.hitPoints:0} at {arena.Player.Transform.Position} enemies {string.Join(",", arena.Enemies.Select(e => $"{e.state}:{e.body!.hitPoints:0}"))}";
                if (line != last) log(line);
                last = line;
            }
            // The player's death also ends the fight, so leaving the loop early does not by itself
            // mean a win.
            if (arena.Enemies.All(e => e.body!.IsDead) || arena.Player.IsDead) break;
        }
        // Frame count, health and positions all enter the digest, so a run that drifts apart shows
        // up even if the winner is the same.
        var digest = $"{game.FrameCount} {arena.Player.hitPoints:0.###} {arena.Player.Transform.Position} " +
                     string.Join(";", arena.Enemies.Select(e => $"{e.body!.hitPoints:0.###}@{e.Transform.Position}"));
        return (arena.Enemies.All(e => e.body!.IsDead), arena.Player.hitPoints, game.GameTime, digest);
    }

    [Fact]
    public void The_player_bot_kills_all_three_enemies_while_taking_damage_and_a_seed_replays_the_same_fight()
    {
        var lines = new List<string>();
        var first = BotFight(11, lines.Add);
        // With one log line per 60 frames, the last 25 lines cover roughly the final 25 seconds.
        Assert.True(first.won, "the bot did not win:\n" + string.Join("\n", lines.TakeLast(25)));
        Assert.True(first.health < PlayerBody.StartHitPoints, "the bot took no damage");
        var again = BotFight(11);
        Assert.Equal(first.digest, again.digest);
    }
}
