using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// The time trial's manager: keeps the enemies topped up at its spawn points, shows the kills, and at the end
/// stores the score and shows the result screen with its stars.
/// </summary>
public class TimeCountModeManager : Behaviour
{
    private static TimeCountModeManager? _instance;

    /// <summary>The live manager of the time trial being played, if any.</summary>
    public static TimeCountModeManager? Instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    public GameObject? Timecountcontainer;
    public Label? enemyKilled;
    public GameObject? resultPanel;
    public Label? scoreAmount, bestScore;
    public GameObject? timeMangerobj;
    public GameObject? star1, star2, star3;
    public GameObject? enemyPrefab;
    public List<GameObject?> spawnPoints = new();
    public bool once;

    /// <summary>The HUD's crosshair, hidden when the trial ends.</summary>
    public GameObject? crosshair;

    /// <summary>Where added enemies go in the hierarchy; the manager's own object when unset.</summary>
    public Transform? enemyParent;

    /// <summary>How many enemies the mode has added.</summary>
    public int Added { get; private set; }

    private static adsManager? Ads => adsManager.Instance;

    protected override void OnLoad()
    {
        Instance = this;
        // The trial has no enemy bodies of its own: one at each spawn point before the manager's first end
        // check, which would otherwise find every one of no enemies killed (and then one last man) and complete.
        AddEnemy(0);
        AddEnemy(1);
    }

    protected override void OnStart()
    {
        Instance = this;
        Timecountcontainer?.SetActive(true);
        Ads?.HideRectBannerAd();
    }

    private int killsShown;
    private string? killsText;

    protected override void OnFrame()
    {
        if (enemyKilled is not null)
        {
            if (killsText is null || killsShown != MissionTally.Killed) killsText = (killsShown = MissionTally.Killed).ToString();
            enemyKilled.Text = killsText;
        }
        if (TimeTrialRules.NeedsEnemy(AliveEnemies())) AddEnemy(Rand.Range(0, 2));
    }

    /// <summary>
    /// The kit's computer-controlled characters present and active in the scene: the kit's list of live
    /// brains, which each brain joins when it is enabled and leaves when it is disabled, dies away or goes.
    /// </summary>
    public static int AliveEnemies()
    {
        var n = 0;
        var live = NpcBrain.Live;
        for (var i = 0; i < live.Count; i++)
        {
            var brain = live[i];
            if (brain.IsAlive && brain.Enabled && brain.GameObject.ActiveInHierarchy) n++;
        }
        return n;
    }

    /// <summary>Adds one enemy at spawn point <paramref name="point"/> (0 or 1), with no rotation.</summary>
    public GameObject? AddEnemy(int point)
    {
        if (enemyPrefab is null || point < 0 || point >= Math.Min(2, spawnPoints.Count) || spawnPoints[point] is not { } at) return null;
        var enemy = Objects.Instantiate(enemyPrefab, at.Transform.Position, Quaternion.Identity, enemyParent ?? Transform);
        enemy.Name = $"Time Trial Enemy {++Added}";
        enemy.SetActive(true);
        // A new enemy knows where the player is and comes to look: the trial is a hunt, not a patrol.
        if (enemy.GetComponent<NpcBrain>() is { playerBody: { IsDead: false } player } brain) brain.Investigate(player.Transform.Position);
        return enemy;
    }

    /// <summary>Ends the trial and shows its result screen; later calls only hide the crosshair.</summary>
    public void ShowResultsOnTimeEnd()
    {
        crosshair?.SetActive(false);
        if (once) return;
        var score = MissionTally.Killed;
        var best = TimeTrialRules.StoreResult(score, MissionTally.HeadShots);
        if (scoreAmount is not null) scoreAmount.Text = score.ToString();
        if (bestScore is not null) bestScore.Text = best.ToString();
        ActivateStars(TimeTrialRules.Stars(score));
        resultPanel?.SetActive(true);
        Time.Scale = 0f;
        if (Ads is { } ads)
        {
            ads.HideBannerAd();
            ads.ShowRectBannerAd((int)AdPosition.BottomLeft);
            ads.ShowBannerAd((int)AdPosition.TopLeft);
            ads.ShowInterstitialAd2();
        }
        once = true;
    }

    /// <summary>Shows the first <paramref name="n"/> stars for 1, 2 or 3; any other number shows none.</summary>
    public void ActivateStars(int n)
    {
        var shown = n is >= 1 and <= 3 ? n : 0;
        star1?.SetActive(shown >= 1);
        star2?.SetActive(shown >= 2);
        star3?.SetActive(shown >= 3);
    }
}
