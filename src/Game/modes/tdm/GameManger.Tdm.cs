using System.Collections;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

// The team-deathmatch match: the start sequence, the score panel and score check with its cues, the
// completion sequence, and the player's death and return during a match.
public partial class GameManger
{
    /// <summary>The score at which a team wins.</summary>
    public const int TdmWinScore = 40;
    /// <summary>The blue team's score that plays the unstoppable cue: a quarter of the way to the win.</summary>
    public const int UnstoppableCueScore = TdmWinScore / 4;
    /// <summary>Either team's score that plays the half-match cue, once a match: half the win score.</summary>
    public const int HalfMatchCueScore = TdmWinScore / 2;
    /// <summary>The blue team's score that plays the about-to-win cue: five points from the win.</summary>
    public const int GonnaWinCueScore = TdmWinScore - 5;
    /// <summary>One point from the win: with both teams there the next kill ends the match, so a death shows no revive countdown.</summary>
    public const int MatchPointScore = TdmWinScore - 1;

    public int playerScore;
    public int enemyScore;
    public int playerKills;
    public int playerDeaths;
    public bool levelCompleted;
    public bool levelFailed;
    public bool status;
    public bool halfMatch;
    public int[]? blue_player_deaths;
    public int[]? red_player_deaths;

    public GameObject? startGameObj, matchMakingObj, tdmCutSceneObj, _dummyAgents, _agents, tdmWeaponSelect, countDownObj, grayScaleEffect;
    public Label? playerKillsText, playerScoreText, enemyScoreText;
    public GameObject? gameCompPanel, lvlCompVic, lvlFailDef, gameResults, vicImg, defImg;
    public Label? totalBTscore, totalRTscore;
    public GameObject?[] tdmPositions = [];
    /// <summary>Effect placed where the player kills a bot.</summary>
    public GameObject? vfxEffects;

    public List<SoldierOff> _dummySoldier = new();
    public List<DisableSoldier> disableSoldier = new();
    /// <summary>The scene's minimap-marker script, found when the start sequence begins.</summary>
    public EnableMinimapitems? enableMinimapitems;

    private List<BotGun> _botGuns = new();
    private List<BotGun> _endGuns = new();

    private static WeaponManagerGP? Offer => WeaponManagerGP.instance ?? Objects.FindOfType<WeaponManagerGP>(includeInactive: true);

    partial void BeginTdmMatch()
    {
        StartSequence(nameof(TDMStart));
        TDM_ScoreIndex();
    }

    // ---- start sequence --------------------------------------------------------------------------

    public IEnumerator TDMStart()
    {
        Ads?.HideRectBannerAd();
        if (GetComponent<AudioSource>() is { } own) own.Enabled = false;
        tdmScoreObj?.SetActive(false);
        enableMinimapitems = FindMinimapItems();
        timerStates?.SetActive(false);
        SetKitCrosshair(false);
        if (enableMinimapitems is not null)
        {
            enableMinimapitems.Enabled = false;
            enableMinimapitems.GameObject.SetActive(false);
        }
        GamePlayPanel?.SetActive(false);
        startGameObj?.SetActive(true);
        Ads?.ShowBannerAd((int)AdPosition.Top);
        yield return new WaitSeconds(1f);

        Sound?.TdmStartClip();
        yield return new WaitSeconds(5f);

        startGameObj?.SetActive(false);
        matchMakingObj?.SetActive(true);
        Sound?.TdmStopClip();
        yield return new WaitSeconds(12f);

        Ads?.HideBannerAd();
        matchMakingObj?.SetActive(false);
        tdmCutSceneObj?.SetActive(true);
        _dummyAgents?.SetActive(true);
        _dummySoldier = Objects.FindAllOfType<SoldierOff>();
        yield return new WaitSeconds(20.5f);

        foreach (var s in _dummySoldier)
            if (s.Alive()) Objects.Destroy(s.GameObject);
        if (_dummyAgents.Alive()) Objects.Destroy(_dummyAgents);
        tdmCutSceneObj?.SetActive(false);
        Sound?.MusicOff();
        tdmWeaponSelect?.SetActive(true);
        if (Offer is { } offer) offer.timeCheck = true;
        yield return new WaitSeconds(7f);

        if (Offer is { go: true }) yield break;
        tdmWeaponSelect?.SetActive(false);
        grayScaleEffect?.SetActive(true);
        countDownObj?.SetActive(true);
        yield return new WaitSeconds(3.5f);

        grayScaleEffect?.SetActive(false);
        Sound?.TdmGoSound();
        countDownObj?.SetActive(false);
        yield return MatchBegin();
    }

    /// <summary>The offer has ended (skip, reward or its own countdown): count down and begin the match.</summary>
    public void ForSkip()
    {
        tdmWeaponSelect?.SetActive(false);
        countDownObj?.SetActive(true);
        Sound?.TdmGoSound();
        grayScaleEffect?.SetActive(true);
        StartSequence(nameof(PlayTDM));
    }

    public IEnumerator PlayTDM()
    {
        yield return new WaitSeconds(3.5f);
        Sound?.TDMMusicOn();
        grayScaleEffect?.SetActive(false);
        countDownObj?.SetActive(false);
        yield return MatchBegin(musicHere: false);
    }

    // The bots hold fire for the first 6 s while the player's guns wear the green set for 4 s.
    private IEnumerator MatchBegin(bool musicHere = true)
    {
        Ads?.ShowBannerAd((int)AdPosition.Top);
        _agents?.SetActive(true);
        GamePlayPanel?.SetActive(true);
        if (musicHere) Sound?.TDMMusicOn();
        _botGuns = Objects.FindAllOfType<BotGun>();
        foreach (var g in _botGuns) g.Enabled = false;
        Mainplayer?.SetActive(true);
        SetKitCrosshair(true);
        tdmScoreObj?.SetActive(true);
        WeaponMats.instance?.ChangeMats(WeaponMats.instance.greenMats);
        yield return new WaitSeconds(4f);

        WeaponMats.instance?.ChangeMats(WeaponMats.instance.oldMats);
        yield return new WaitSeconds(2f);

        foreach (var g in _botGuns)
            if (g.Alive() && g.brain is not { IsDead: true }) g.Enabled = true;
        yield return new WaitSeconds(1f);
        _botGuns = new();
    }

    private static EnableMinimapitems? FindMinimapItems() => Objects.FindOfType<EnableMinimapitems>(includeInactive: true);

    // ---- scores ----------------------------------------------------------------------------------

    public void TDM_ScoreIndex()
    {
        blue_player_deaths = new int[4];
        red_player_deaths = new int[4];
    }

    public void UpdateTDMScoreCounter()
    {
        SetText(playerKillsText, playerKills.ToString());
        SetText(enemyScoreText, enemyScore.ToString());
        SetText(playerScoreText, playerScore.ToString());
        LevelStatusCheck();
    }

    public void LevelStatusCheck()
    {
        if (playerScore == HalfMatchCueScore) HalfTimeCue();
        else if (playerScore == UnstoppableCueScore) Sound?.BTUnStop();
        else if (enemyScore == HalfMatchCueScore) HalfTimeCue();
        else if (playerScore == GonnaWinCueScore) Sound?.BTGonnaWin();

        if (playerScore >= TdmWinScore && !levelFailed && !levelCompleted)
        {
            levelCompleted = true;
            status = true;
            playerScore = TdmWinScore;
            StartSequence(nameof(OnCompletion));
            Log.Write("Level Complete");
        }
        if (enemyScore >= TdmWinScore && !levelFailed && !levelCompleted)
        {
            status = false;
            levelFailed = true;
            enemyScore = TdmWinScore;
            Log.Write("Level Failed");
            StartSequence(nameof(OnCompletion));
        }
    }

    private void HalfTimeCue()
    {
        if (halfMatch) return;
        Sound?.HalfMatch();
        halfMatch = true;
        Log.Write("00001");
    }

    // ---- completion ------------------------------------------------------------------------------

    public IEnumerator OnCompletion()
    {
        _agents?.SetActive(false);
        yield return new WaitSeconds(1f);

        disableSoldier = Objects.FindAllOfType<DisableSoldier>(includeInactive: true);
        _endGuns = Objects.FindAllOfType<BotGun>(includeInactive: true);
        foreach (var s in disableSoldier) Objects.Destroy(s.GameObject);
        foreach (var g in _endGuns) Objects.Destroy(g.GameObject);
        yield return new WaitSeconds(0.5f);

        disableSoldier = new();
        _endGuns = new();
        yield return new WaitSeconds(1f);

        gameCompPanel?.SetActive(true);
        SetKitCrosshair(false);
        SetText(totalBTscore, playerScore.ToString());
        SetText(totalRTscore, enemyScore.ToString());
        Ads?.ShowInterstitialAd2();
        (status ? lvlCompVic : lvlFailDef)?.SetActive(true);
        yield return new WaitSeconds(3f);

        gameCompPanel?.SetActive(false);
        if (TDMManager.instance is { } board) board.match_over = true;
        gameResults?.SetActive(true);
        if (status)
        {
            Ads?.LogEvent("Tdm_Win_Match");
            Sound?.TDMWin();
            vicImg?.SetActive(true);
            defImg?.SetActive(false);
        }
        else
        {
            Ads?.LogEvent("Tdm_Lose_Match");
            Sound?.TDMLose();
            vicImg?.SetActive(false);
            defImg?.SetActive(true);
        }
        yield return Wait.NextFrame;
    }

    // ---- the player's death and return -----------------------------------------------------------

    /// <summary>Seconds from the player's death to its return.</summary>
    public const float TdmReviveDelay = 4.5f;
    /// <summary>Length of the revive countdown ring.</summary>
    public const float TdmReviveCountdown = 4f;

    public void PlayerPositionforTDM()
    {
        if (Mainplayer is null || tdmPositions.Length == 0) return;
        var p = tdmPositions[Rand.Range(0, tdmPositions.Length)];
        if (p is null) return;
        Mainplayer.Transform.Position = p.Transform.Position;
        PlayerPlaced(p.Transform.Position, Mainplayer.Transform.Rotation);
    }

    private void TdmPlayerDied()
    {
        playerDeaths++;
        StartSequence(TdmRevive());
    }

    public IEnumerator TdmRevive()
    {
        if (!(playerScore >= MatchPointScore && enemyScore >= MatchPointScore)) StartSequence(ReviveCountdown());
        yield return new WaitSeconds(TdmReviveDelay);

        if (playerBodyComponent is { } body)
        {
            body.Revive();
            body.hitPoints = PlayerBody.StartHitPoints;
            if (body.weaponCameraObj.Alive()) body.weaponCameraObj!.SetActive(true);
            body.SetCrosshair(true);
            KitSeams.Hud?.HealthChanged(body.hitPoints);
        }
        if (health_bar is not null) health_bar.Value = health_bar.MaxValue;
        PlayerPositionforTDM();
        WeaponMats.instance?.ChangeMats(WeaponMats.instance.greenMats);
        yield return new WaitSeconds(4f);
        WeaponMats.instance?.ChangeMats(WeaponMats.instance.oldMats);
    }

    public IEnumerator ReviveCountdown()
    {
        var body = playerBodyComponent;
        grayScaleEffect?.SetActive(true);
        body?.SetCrosshair(false);
        var counter = TdmReviveCountdown;
        yield return new WaitSeconds(0.125f);
        body?.reviveImage?.SetActive(true);
        body?.weaponCameraObj?.SetActive(false);
        while (counter > 0f)
        {
            counter -= Time.Delta;
            if (body?.reviveCounterText is { } t) t.Text = ((int)counter).ToString();
            if (body?.reviveRing is { } ring) ring.FillAmount = 1f - counter / TdmReviveCountdown;
            yield return Wait.NextFrame;
        }
        body?.reviveImage?.SetActive(false);
        grayScaleEffect?.SetActive(false);
    }
}
