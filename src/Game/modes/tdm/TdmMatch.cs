/*
 * Drives one match from intro to result board. Begin starts TDMStart, which reaches MatchBegin
 * either by itself or, when the weapon offer has ended the wait, through ForSkip and PlayTDM. From
 * then on the Score's events lead: changes go to the labels, cues to the announcer, and the end to
 * OnCompletion, which hands the final totals to TDMManager. PlayerDied tallies the death and
 * starts Revive, with ReviveCountdown running beside it. Scene objects are mostly optional here
 * and are skipped when null.
 */
using System.Collections;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>
/// A team-deathmatch match on the gameplay scene: the start sequence, the score panel and cues, the completion
/// and the result board, and the player's death and return. It keeps the <see cref="Score"/> and pushes its
/// numbers to the labels and the board that show them; its sequences run on the gameplay manager.
/// </summary>
public sealed class TdmMatch
{
    /// <summary>Seconds from the player's death to its return.</summary>
    public const float ReviveDelay = 4.5f;
    /// <summary>Length of the revive countdown ring.</summary>
    public const float ReviveCountdownSeconds = 4f;

    private readonly GameManger gm;

    public GameObject? startGameObj, matchMakingObj, tdmCutSceneObj, _dummyAgents, _agents, tdmWeaponSelect, countDownObj, grayScaleEffect;
    public Label? playerKillsText, playerScoreText, enemyScoreText;
    public GameObject? gameCompPanel, lvlCompVic, lvlFailDef, gameResults, vicImg, defImg;
    public Label? totalBTscore, totalRTscore;
    /// <summary>Where the player comes back after a death.</summary>
    public GameObject?[] tdmPositions = [];
    /// <summary>Effect placed where the player kills a bot.</summary>
    public GameObject? vfxEffects;

    public List<SoldierOff> _dummySoldier = new();
    /// <summary>The scene's minimap-marker script, found when the start sequence begins.</summary>
    public EnableMinimapitems? enableMinimapitems;

    /// <summary>
    /// Guns silenced by MatchBegin, kept so that the same ones can be switched on again; emptied
    /// afterwards.
    /// </summary>
    private List<BotGun> _botGuns = new();

    public TdmMatch(GameManger gm)
    {
        this.gm = gm;
        // The Score belongs to this match and lives as long as it does, so the handlers are never
        // removed.
        Score.Killed += NoteKill;
        Score.Changed += ShowScore;
        Score.CueDue += PlayCue;
        Score.Ended += End;
    }

    public TdmScore Score { get; } = new();

    private static adsManager? Ads => adsManager.Instance;
    private static SoundManger? Sound => GameManger.Sound;
    /// <summary>
    /// Falls back to a search that includes inactive objects, so the offer is found even when its
    /// instance is not set.
    /// </summary>
    private static WeaponManagerGP? Offer => WeaponManagerGP.instance ?? Objects.FindOfType<WeaponManagerGP>(includeInactive: true);

    /// <summary>The match's content has come up: the start sequence runs and the tallies start.</summary>
    public void Begin()
    {
        gm.StartSequence(TDMStart());
        Score.Begin();
        HostMatch.Attach(gm);
    }

    // ---- start sequence --------------------------------------------------------------------------

    private IEnumerator TDMStart()
    {
        Ads?.HideRectBannerAd();
        if (gm.GetComponent<AudioSource>() is { } own) own.Enabled = false;
        gm.tdmScoreObj?.SetActive(false);
        enableMinimapitems = Objects.FindOfType<EnableMinimapitems>(includeInactive: true);
        gm.timerStates?.SetActive(false);
        gm.KitCrosshair(false);
        if (enableMinimapitems is not null)
        {
            enableMinimapitems.Enabled = false;
            enableMinimapitems.GameObject.SetActive(false);
        }
        gm.GamePlayPanel?.SetActive(false);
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
        // Searched only after _dummyAgents is shown, since this call does not ask for inactive
        // objects.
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

        // Once the offer has set go, the start is left to ForSkip; carrying on would run
        // MatchBegin a second time.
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
        gm.StartSequence(PlayTDM());
    }

    private IEnumerator PlayTDM()
    {
        yield return new WaitSeconds(3.5f);
        Sound?.TDMMusicOn();
        grayScaleEffect?.SetActive(false);
        countDownObj?.SetActive(false);
        // The music is already playing from the lines above, so MatchBegin is told not to start it
        // again.
        yield return MatchBegin(musicHere: false);
    }

    // The bots hold fire for the first 6 s while the player's guns wear the green set for 4 s.
    private IEnumerator MatchBegin(bool musicHere = true)
    {
        Ads?.ShowBannerAd((int)AdPosition.Top);
        _agents?.SetActive(true);
        gm.GamePlayPanel?.SetActive(true);
        if (musicHere) Sound?.TDMMusicOn();
        // The agents must be active before this search, or their guns would be missed and could
        // fire during the hold.
        _botGuns = Objects.FindAllOfType<BotGun>();
        foreach (var g in _botGuns) g.Enabled = false;
        gm.Mainplayer?.SetActive(true);
        gm.KitCrosshair(true);
        gm.tdmScoreObj?.SetActive(true);
        WeaponMats.instance?.ChangeMats(WeaponMats.instance.greenMats);
        yield return new WaitSeconds(4f);

        WeaponMats.instance?.ChangeMats(WeaponMats.instance.oldMats);
        yield return new WaitSeconds(2f);

        // A gun destroyed in the meantime is skipped, and a dead bot's gun stays off; a gun with
        // no brain is switched on.
        foreach (var g in _botGuns)
            if (g.Alive() && g.brain is not { IsDead: true }) g.Enabled = true;
        yield return new WaitSeconds(1f);
        _botGuns = new();
    }

    // ---- the score's listeners -------------------------------------------------------------------

    private void NoteKill(TdmKill kill)
    {
        // A further hit on a body already counted has Scores clear and writes nothing.
        if (kill.Scores && kill.ByPlayer) Log.Write(Score.PlayerKills + "Player Kills ");
    }

    private void ShowScore() => ShowScoreLabels();

    /// <summary>Writes the score's numbers into the score panel.</summary>
    public void ShowScoreLabels()
    {
        SetText(playerKillsText, Score.PlayerKills.ToString());
        SetText(enemyScoreText, Score.RedScore.ToString());
        SetText(playerScoreText, Score.BlueScore.ToString());
    }

    /// <summary>The announcer's sound for a cue.</summary>
    public static void PlayCue(TdmCue cue)
    {
        switch (cue)
        {
            case TdmCue.HalfMatch:
                Sound?.HalfMatch();
                Log.Write("00001");
                break;
            case TdmCue.Unstoppable:
                Sound?.BTUnStop();
                break;
            case TdmCue.GonnaWin:
                Sound?.BTGonnaWin();
                break;
        }
    }

    private void End(TdmTeam winner)
    {
        Log.Write(winner == TdmTeam.Blue ? "Level Complete" : "Level Failed");
        gm.StartSequence(OnCompletion());
    }

    // ---- completion ------------------------------------------------------------------------------

    private IEnumerator OnCompletion()
    {
        _agents?.SetActive(false);
        yield return new WaitSeconds(1f);

        // The agents have just been switched off, so both searches must include inactive objects
        // to reach anything beneath them.
        var soldiers = Objects.FindAllOfType<DisableSoldier>(includeInactive: true);
        var guns = Objects.FindAllOfType<BotGun>(includeInactive: true);
        foreach (var s in soldiers) Objects.Destroy(s.GameObject);
        foreach (var g in guns) Objects.Destroy(g.GameObject);
        // Two waits, not one of 1.5 s: each resumes on a frame, and the panel keeps the frame it has always had.
        yield return new WaitSeconds(0.5f);
        yield return new WaitSeconds(1f);

        // Read once, so that the panel, the logged event, the sound and the images all agree on
        // the winner. This point comes 2.5 s after the end, and the result board follows 3 s
        // later.
        var won = Score.BlueWon;
        gameCompPanel?.SetActive(true);
        gm.KitCrosshair(false);
        SetText(totalBTscore, Score.BlueScore.ToString());
        SetText(totalRTscore, Score.RedScore.ToString());
        Ads?.ShowInterstitialAd2();
        (won ? lvlCompVic : lvlFailDef)?.SetActive(true);
        yield return new WaitSeconds(3f);

        gameCompPanel?.SetActive(false);
        var totals = Score.Final();
        // Show only stores the totals and raises match_over; the rows are filled on the board's
        // next frame.
        TDMManager.instance?.Show(totals);
        gameResults?.SetActive(true);
        if (won)
        {
            Ads?.LogEvent("Tdm_Win_Match");
            Sound?.TDMWin();
        }
        else
        {
            Ads?.LogEvent("Tdm_Lose_Match");
            Sound?.TDMLose();
        }
        vicImg?.SetActive(won);
        defImg?.SetActive(!won);
        yield return Wait.NextFrame;
    }

    // ---- the player's death and return -----------------------------------------------------------

    public void PlayerDied()
    {
        Score.PlayerDied();
        gm.StartSequence(Revive());
    }

    private IEnumerator Revive()
    {
        // With both teams at match point the countdown is left out, but the return still takes 4.5
        // s. Otherwise the countdown lasts about 4.125 s (0.125 + 4), so it has hidden the weapon
        // camera and crosshair, and cleared the grey view, before the steps below bring the player
        // back.
        if (!Score.BothAtMatchPoint) gm.StartSequence(ReviveCountdown());
        yield return new WaitSeconds(ReviveDelay);

        if (gm.playerBodyComponent is { } body)
        {
            body.Revive();
            body.hitPoints = PlayerBody.StartHitPoints;
            if (body.weaponCameraObj.Alive()) body.weaponCameraObj!.SetActive(true);
            body.SetCrosshair(true);
            // The hit points are set directly above, so the HUD is told here.
            KitSeams.Hud?.HealthChanged(body.hitPoints);
        }
        if (gm.health_bar is not null) gm.health_bar.Value = gm.health_bar.MaxValue;
        PlacePlayer();
        WeaponMats.instance?.ChangeMats(WeaponMats.instance.greenMats);
        yield return new WaitSeconds(4f);
        WeaponMats.instance?.ChangeMats(WeaponMats.instance.oldMats);
    }

    private void PlacePlayer()
    {
        if (gm.Mainplayer is null || tdmPositions.Length == 0) return;
        // The upper bound is exclusive, so every position can come up: four positions give 0 to 3.
        // This differs from RespawnTDMChar.DrawPoint, which leaves out the last.
        var p = tdmPositions[Rand.Range(0, tdmPositions.Length)];
        if (p is null) return;
        gm.Mainplayer.Transform.Position = p.Transform.Position;
        // Passes the new position on through the manager with the player's present rotation; the
        // position object's own rotation is not used.
        gm.PlacePlayer(p.Transform.Position, gm.Mainplayer.Transform.Rotation);
    }

    private IEnumerator ReviveCountdown()
    {
        var body = gm.playerBodyComponent;
        grayScaleEffect?.SetActive(true);
        body?.SetCrosshair(false);
        var counter = ReviveCountdownSeconds;
        yield return new WaitSeconds(0.125f);
        body?.reviveImage?.SetActive(true);
        body?.weaponCameraObj?.SetActive(false);
        while (counter > 0f)
        {
            counter -= Time.Delta;
            // The cast drops the fraction, so 3.9 shows 3 and the last second shows 0. The ring
            // fills as the time runs down: with 3 s left it stands at 1 − 3/4 = 0.25. The last
            // pass can take the counter just below zero, which still shows 0.
            if (body?.reviveCounterText is { } t) t.Text = ((int)counter).ToString();
            if (body?.reviveRing is { } ring) ring.FillAmount = 1f - counter / ReviveCountdownSeconds;
            yield return Wait.NextFrame;
        }
        body?.reviveImage?.SetActive(false);
        grayScaleEffect?.SetActive(false);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
