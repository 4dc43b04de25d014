using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes;

/// <summary>
/// The time trial's part of the gameplay scene: the clock in the HUD's timer group, the kill counter, the
/// result screen, and the two scripts with their enemy template under the time trial's mission root (which
/// the manager drops for every other mission).
/// </summary>
public static class TimeTrialBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static TimeCountModeManager? Build(GameManger gm, Transform canvas, PlayerBody player)
    {
        if (gm.levels.Length <= MissionRules.TimeTrialMission || gm.levels[MissionRules.TimeTrialMission] is not { } root) return null;

        var managerObject = new GameObject("TimeCountModeManager", root.Transform);
        var mode = managerObject.AddComponent<TimeCountModeManager>();
        mode.crosshair = gm.crosHair;

        // The countdown in the HUD's timer group; the clock runs from scene start.
        var clockObject = new GameObject("TimeManager", managerObject.Transform);
        var clock = clockObject.AddComponent<TimeManager>();
        mode.timeMangerobj = clockObject;
        if (gm.timerStates is { } timer)
        {
            clock.Mints = Ui.Label(timer.Transform, "Mints", "02 :", 48f, new Vector2(-55f, -18f), new Vector2(120f, 56f), TextAlign.MiddleRight);
            clock.Secs = Ui.Label(timer.Transform, "Secs", "00", 48f, new Vector2(62f, -18f), new Vector2(90f, 56f), TextAlign.MiddleLeft);
        }

        var hudParent = gm.GamePlayPanel?.Transform ?? canvas;
        var kills = Ui.Panel(hudParent, "Timecountcontainer", Palette.HudBacking, new Vector2(0f, HudBuilder.BelowTopBanner - 145f), new Vector2(300f, 56f), Top);
        Ui.Label(kills.Transform, "KillsCaption", "KILLS", 28f, new Vector2(-60f, 0f), new Vector2(140f, 50f)).Color = Palette.HudGold;
        mode.enemyKilled = Ui.Label(kills.Transform, "enemyKilled", "0", 36f, new Vector2(70f, 0f), new Vector2(120f, 50f));
        kills.GameObject.SetActive(false);
        mode.Timecountcontainer = kills.GameObject;

        BuildResult(mode, canvas);

        var points = root.Transform.Find("Spawn Points");
        if (points is not null)
            for (var i = 0; i < points.ChildCount; i++) mode.spawnPoints.Add(points.GetChild(i).GameObject);

        // The enemy template waits under an inactive holder; the copies go under the mission root's enemies.
        var holder = new GameObject("Enemy Template", root.Transform);
        holder.SetActive(false);
        mode.enemyPrefab = KitBuilder.BuildNpc("Time Trial Enemy", Vector3.Zero, 0f, GameplayKit.Difficulty(0f), CharacterLook.Insurgent,
            player, faction: 1, parent: holder.Transform).GameObject;
        mode.enemyParent = new GameObject("Time Trial Enemies", root.Transform).Transform;
        return mode;
    }

    private static void BuildResult(TimeCountModeManager mode, Transform canvas)
    {
        var panel = Ui.FullPanel(canvas, "resultPanel", Color.Black.WithAlpha(0.6f));
        panel.GameObject.AddComponent<CursorFree>();
        // Right of centre, clear of the medium rectangle the result shows at the bottom left.
        var box = Ui.Panel(panel.Transform, "Box", Palette.HudPanel, new Vector2(120f, 0f), new Vector2(960f, 760f)).Transform;
        FeedBuilder.StatsTable(panel.Transform, new Vector2(-660f, 250f), 580f, 4, endsRound: true, timed: false);
        Ui.Label(box, "Title", "TIME TRIAL", 60f, new Vector2(0f, 300f), new Vector2(900f, 80f)).Color = Palette.HudGold;
        // Three grey stars, each covered by a lit one the score earns.
        MenuArt.Register();
        var stars = new GameObject?[3];
        for (var i = 0; i < 3; i++)
        {
            var at = new Vector2(-160f + i * 160f, 170f);
            Ui.Image(box, $"star{i + 1} slot", MenuSprites.StarUnlit, Color.White, at, new Vector2(130f, 130f));
            var star = Ui.Image(box, $"star{i + 1}", MenuSprites.StarLit, Color.White, at, new Vector2(130f, 130f));
            star.GameObject.SetActive(false);
            stars[i] = star.GameObject;
        }
        (mode.star1, mode.star2, mode.star3) = (stars[0], stars[1], stars[2]);
        Ui.Label(box, "ScoreCaption", "Score", 40f, new Vector2(-150f, 30f), new Vector2(420f, 60f), TextAlign.MiddleLeft);
        mode.scoreAmount = Ui.Label(box, "scoreAmount", "0", 48f, new Vector2(240f, 30f), new Vector2(200f, 60f), TextAlign.MiddleRight);
        Ui.Label(box, "BestCaption", "Best score", 40f, new Vector2(-150f, -50f), new Vector2(420f, 60f), TextAlign.MiddleLeft).Color = Palette.HudGold;
        mode.bestScore = Ui.Label(box, "bestScore", "0", 48f, new Vector2(240f, -50f), new Vector2(200f, 60f), TextAlign.MiddleRight);
        mode.bestScore.Color = Palette.HudGold;
        Ui.Button(box, "Home", "HOME", new Vector2(-300f, -280f), new Vector2(240f, 80f), Palette.HudMuted).On<GameManger>(nameof(GameManger.Home));
        Ui.Button(box, "Modes", "GAME MODES", new Vector2(0f, -280f), new Vector2(280f, 80f), Palette.HudMuted).On<GameManger>(nameof(GameManger.BackToMode));
        Ui.Button(box, "Restart", "RESTART", new Vector2(300f, -280f), new Vector2(240f, 80f), Palette.HudGo).On<GameManger>(nameof(GameManger.Restart));
        PadPromptBuilder.Add(box, new Vector2(0f, -345f), null);
        panel.GameObject.SetActive(false);
        mode.resultPanel = panel.GameObject;
    }
}
