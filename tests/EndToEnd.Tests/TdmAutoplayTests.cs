/*
 * Plays a full team deathmatch inside the test process, with the player bot in the player's place,
 * and checks the outcome in three places: the score fields, the labels on the board and the
 * analytics events. The test steps the game with RunUntil, each call waiting for one state within
 * a time limit, while a per-frame hook records whether the bot fought and did damage. After the
 * result it compares the board's rows with the totals, then leaves for the menu and reads the
 * events.
 */
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;
using Dustline.Scenes;
using Microsoft.Data.Sqlite;

namespace Dustline.EndToEnd.Tests;

/// <summary>A whole team-deathmatch match with the built-in player bot on the blue team, on a fixed seed, through to its result board.</summary>
public sealed class TdmAutoplayTests
{
    private static bool Shown(GameObject? o) => Autoplay.Shown(o);

    /// <summary>
    /// Reads the number the player sees, so a wrong label fails even when the score behind it is
    /// right.
    /// </summary>
    private static int Number(Label? l) => int.Parse(l!.Text);

    private static List<string> Events(string dataDir) => Autoplay.EngineEvents(Path.Combine(dataDir, SqliteAnalyticsSink.FileName));

    [Fact]
    public void The_player_bot_plays_a_match_until_a_team_reaches_40_and_the_board_adds_up_to_the_totals()
    {
        using var dir = new TempFolder();
        var data = dir.Path("data");
        Directory.CreateDirectory(data);
        var prefs = new MemoryPreferenceStore();
        // Declared outside the block so that the order of events can be checked after the game is
        // disposed.
        List<string> events;
        using (var game = Autoplay.Start(MissionRules.TdmMission, prefs, seed: 20261223, analytics: new SqliteAnalyticsSink(data)))
        {
            game.RunUntil(() => GameManger.instance is { tdm: true }, 10f, "the match start");
            var gm = GameManger.instance!;
            game.RunUntil(() => Shown(gm.Match._agents), 60f, "the match begin");
            var bot = PlayerBot.SetActive(true)!;
            var fought = false;
            var playerDamage = 0f;
            // Counts damage dealt by the player only; hits by companions pass through the same
            // event and are left out.
            void Watch(BotHealth h, BotHit hit) { if (hit.Attacker.IsPlayer) playerDamage += hit.Amount; }
            var watched = new HashSet<BotHealth>();
            using var watch = game.BeforeEachFrame(_ =>
            {
                fought |= bot.Activity == "fighting" && bot.Foe is not null;
                // The live brains are scanned every frame, so bots that appear later are watched
                // too. Add returns false for a known health, so each gets one handler; with two, a
                // hit of 30 would count as 60.
                foreach (var b in SquadBrain.Live)
                    if (b.health is { } h && watched.Add(h)) h.Damaged += Watch;
            });

            game.RunUntil(() => Shown(gm.gameResults), 1500f, "the result board");

            Assert.True(fought, "the player bot never fought a red bot");
            Assert.True(playerDamage > 0f, "the player bot never hurt a red bot");
            // Exactly one side has won: both or neither fails.
            Assert.True(gm.Match.Score.BlueWon ^ gm.Match.Score.RedWon);
            Assert.Equal(gm.Match.Score.BlueWon, gm.playerScore == GameManger.TdmWinScore);
            Assert.Equal(GameManger.TdmWinScore, Math.Max(gm.playerScore, gm.enemyScore));
            // Together with the line before, only one team may stand at the winning score and the
            // other must be below it.
            Assert.InRange(Math.Min(gm.playerScore, gm.enemyScore), 0, GameManger.TdmWinScore - 1);
            Assert.Equal((gm.playerScore, gm.enemyScore), (Number(gm.Match.totalBTscore), Number(gm.Match.totalRTscore)));
            Assert.Equal((gm.Match.Score.BlueWon, !gm.Match.Score.BlueWon), (Shown(gm.Match.vicImg), Shown(gm.Match.defImg)));

            // Each team's kills add up to its score and its deaths to the other's; the player's own kills head the blue column.
            game.Frame();
            var board = TDMManager.instance!;
            var blue = board.pr_blue!.ps;
            var red = board.pr_red!.ps;
            // The rows are summed from their labels, so blue rows of 12, 18 and 10 kills must
            // stand beside a blue score of 40.
            Assert.Equal(gm.playerScore, blue.Sum(r => Number(r.player_kills)));
            Assert.Equal(gm.enemyScore, red.Sum(r => Number(r.player_kills)));
            // The player's own deaths score no red point and stand in blue row 0, beside the companions' share of the red score.
            Assert.Equal(gm.Match.Score.PlayerDeaths, Number(blue[0].player_deaths));
            // With a red score of 31 and 4 deaths of the player's own, the blue rows must add up
            // to 35.
            Assert.Equal(gm.enemyScore + gm.Match.Score.PlayerDeaths, blue.Sum(r => Number(r.player_deaths)));
            Assert.Equal(gm.playerScore, red.Sum(r => Number(r.player_deaths)));
            Assert.All(blue.Concat(red), r => Assert.True(Number(r.player_kills) >= 0 && Number(r.player_deaths) >= 0));
            Assert.Equal(gm.Match.Score.PlayerKills, Number(blue[0].player_kills));
            Assert.Equal(TdmHudBuilder.BlueNames.Concat(TdmHudBuilder.RedNames), blue.Concat(red).Select(r => r.player_names!.Text));
            Assert.Empty(game.FindAll<DisableSoldier>(includeInactive: true));

            // The board leaves the match for the menu.
            game.Click("GameManger.Home");
            game.RunUntil(() => game.Scene == SceneCatalogue.MainMenu, 15f, "the menu");
            // Read once the menu is reached but while the game still runs, so the outcome event
            // must already be in the database by then.
            events = Events(data);
            Assert.Contains(gm.Match.Score.BlueWon ? "Tdm_Win_Match" : "Tdm_Lose_Match", events);
            Assert.DoesNotContain(gm.Match.Score.BlueWon ? "Tdm_Lose_Match" : "Tdm_Win_Match", events);
        }
        Assert.Single(events, "Tdm_Start");
        // Single has shown that the start event exists, so its index is not -1 and the comparison
        // is a real one.
        Assert.True(events.IndexOf("Tdm_Start") < events.FindIndex(e => e is "Tdm_Win_Match" or "Tdm_Lose_Match"));
    }
}
