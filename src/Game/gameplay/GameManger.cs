/*
 * Carries one mission from scene load to the hand-over of its result. OnLoad picks the mission
 * from the saved preference, checks its content, keeps its root and lays out the HUD; OnStart then
 * either plays the intro cut-scene or opens play through SkipLanding. OnFrame watches MissionTally
 * and the objective flag, and starts the completion, a scripted ending or the team-deathmatch
 * match. The flags isLevelComplete and once make each of those starts happen a single time, so
 * level_Settings must arm them before frames run. CurrentRecord, looked up by levelNum, supplies
 * the mission's data.
 */
using System.Collections;
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// The gameplay scene's manager: keeps the content of mission <c>currentlevel</c>, sets the mission up,
/// watches for its end, hands the result to <see cref="MissionResults"/>, and runs the in-mission controls and HUD.
/// </summary>
public partial class GameManger : Behaviour, IGameplayAdTarget
{
    // ---- class-wide ------------------------------------------------------------------------------

    private static GameManger? _instance;

    /// <summary>The live manager.</summary>
    public static GameManger? instance
    {
        // A destroyed manager still held by the static field reads as null, so the next scene's
        // OnLoad can register itself.
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    // The mission's tally and the way back to the menu are owned by MissionTally and ModeChoice; these
    // names stay for the scripts and tests that read them.
    public static int Enemy_killed { get => MissionTally.Killed; set => MissionTally.Killed = value; }
    public static int headShot { get => MissionTally.HeadShots; set => MissionTally.HeadShots = value; }
    public static int TotalEnemyTobeKilled { get => MissionTally.Enabled; set => MissionTally.Enabled = value; }
    public static bool campMode { get => ModeChoice.Campaign; set => ModeChoice.Campaign = value; }
    public static bool modeSelect { get => ModeChoice.Modes; set => ModeChoice.Modes = value; }

    /// <summary>The objective mission's completion has started.</summary>
    public static bool once;
    /// <summary>
    /// Static, so the count that IntroDecision returns survives a reload of the scene and feeds the
    /// next decision.
    /// </summary>
    public static int startCutscenecoutner;

    /// <summary>The team-deathmatch killer badge, hidden by its badge hider.</summary>
    public Image? killerBadge;

    // ---- mission set-up and end detection --------------------------------------------------------

    public int levelNum;
    public bool istestLevel;
    public bool isObjectivebased;
    /// <summary>
    /// OnFrame polls this; in an objective mission it alone starts the completion.
    /// </summary>
    public bool isobjectiveAcheived;
    /// <summary>
    /// Reads the other way round from its name: true while the end by kills has yet to be handled,
    /// false once OnFrame has acted on it. MissionWon relies on this for kill missions.
    /// </summary>
    public bool isLevelComplete = true;
    public bool lastman;
    public bool skipStartCutScene;
    public bool isSprinting;
    public bool tdm;

    public GameObject?[] levels = [];
    public List<LevelProperties> level_properties = new();
    public GameObject?[] cutSceneSetup = [];
    public GameObject? Mainplayer;

    public GameObject? GameplayCanvas, skipLevelButton, skipLanding_btn, cutSceneone, cutScenetwo, lastManKillObj;

    public Light? light;
    public Image? vignite;

    // ---- results and ways out --------------------------------------------------------------------

    public GameObject? LoadingPanel;
    public Slider? loading_slider;
    public GameObject? fpsWeaponObj;

    /// <summary>The record of the mission being played.</summary>
    public LevelProperties? CurrentRecord => levelNum >= 0 && levelNum < level_properties.Count ? level_properties[levelNum] : null;

    private static adsManager? Ads => adsManager.Instance;

    // ---- scene load (steps 1 and 2) --------------------------------------------------------------

    protected override void OnLoad()
    {
        skipStartCutScene = false;
        MissionTally.Reset();
        // A test scene's own levelNum is saved first, so the read on the next line returns it
        // rather than the stored mission.
        if (istestLevel) Prefs.SetInt(ProfileKeys.CurrentLevel, levelNum);
        levelNum = Prefs.GetInt(ProfileKeys.CurrentLevel, 0);
        if (instance is null) instance = this;
        // Runs before any root is destroyed, and lets level_Settings and OnStart use CurrentRecord
        // without a null check.
        CheckMissionContent(levelNum);
        PlugIntoKit();
        var current = Prefs.GetInt(ProfileKeys.CurrentLevel, 0);
        // Only the current mission's root survives: with mission 2 of 5 roots, root 2 is activated
        // and 0, 1, 3 and 4 are destroyed. Empty slots are skipped.
        for (var i = 0; i < levels.Length; i++)
        {
            var root = levels[i];
            if (root is null) continue;
            if (i == current) root.SetActive(true);
            else Objects.Destroy(root);
        }
        level_Settings();
        skipLanding_btn?.SetActive(false);
        // The delay leaves OnStart time to decide whether there is a cut-scene to skip.
        Invoke(nameof(ActivateSkipLeve), 4f);
    }

    /// <summary>A mission number without its record or its root is a configuration fault of the scene.</summary>
    private void CheckMissionContent(int mission)
    {
        // The number comes from saved preferences, so both ends are tested: with 10 records, 0 to
        // 9 pass.
        if (mission < 0 || mission >= level_properties.Count)
            throw new InvalidOperationException($"GameManger: mission {mission} has no record in level_properties ({level_properties.Count} records)");
        // The roots are a separate array that can be shorter than the records or hold an empty
        // slot, so they get their own check.
        if (mission >= levels.Length || levels[mission] is null)
            throw new InvalidOperationException($"GameManger: mission {mission} has no root in levels ({levels.Length} roots)");
    }

    public void level_Settings()
    {
        // Missions below TimeTrialMission show levelStates; from that number on timerStates
        // replaces it and the briefing is kept out of sight.
        if (levelNum < MissionRules.TimeTrialMission)
        {
            Hud.timerStates?.SetActive(false);
            Hud.levelStates?.SetActive(true);
            Hud.crosHair?.SetActive(true);
        }
        else
        {
            Hud.objective?.SetActive(false);
            Hud.timerStates?.SetActive(true);
            Hud.levelStates?.SetActive(false);
            // SkipLanding still activates the instruction panel through Player_instructions, so a
            // zero scale is what hides it; the animator is stopped first so that it cannot animate
            // the scale back.
            if (Hud.instructionPanelAnimator is not null) Hud.instructionPanelAnimator.Enabled = false;
            if (Hud.instructionPanel is not null) Hud.instructionPanel.Transform.LocalScale = Vector3.Zero;
            skipLevelButton?.SetActive(false);
            Hud.crosHair?.SetActive(true);
            Ads?.HideRectBannerAd();
        }
        // Arms the end detection. The flag once is static and would otherwise carry a won
        // objective over from the previous run of the scene.
        isLevelComplete = true;
        once = false;
        var record = CurrentRecord!;
        // Without a pose in the record the player stays where the scene placed it, and
        // PlayerPlaced is not called.
        if (Mainplayer is not null && record.player_postion is { } pose)
        {
            Mainplayer.Transform.Position = pose.Position;
            Mainplayer.Transform.Rotation = pose.Rotation;
            PlayerPlaced(pose.Position, pose.Rotation);
        }
        SetText(Hud.totalEnemeis, MissionTally.KillTarget.ToString());
        SetText(Hud.missionTarget, record.MissionTarget);
        isObjectivebased = record.IsObjectiveBased;
    }

    // ---- scene start (step 3) --------------------------------------------------------------------

    protected override void OnStart()
    {
        tdm = false;
        App.ReclaimMemory();
        VideoSettings.ApplyRunWide(60);
        App.SleepTimeout = App.NeverSleep;
        Time.Scale = 1f;
        if (vignite is not null) vignite.Alpha = 0f;
        // A count of 1 means paid once, not doubled. Reading Results also adds the component if
        // the object lacks it.
        Results._doubleRewardCounter = 1;

        var record = CurrentRecord!;
        // The returned counter is stored whichever way the decision goes, since the next scene
        // start passes it in again.
        var (play, counter) = MissionRules.IntroDecision(record.startCutscene is not null, startCutscenecoutner);
        startCutscenecoutner = counter;
        if (!play)
        {
            SkipLanding();
            // Tells the delayed ActivateSkipLeve that no cut-scene is running, so it must not show
            // the skip button.
            skipStartCutScene = true;
        }
        else
        {
            record.startCutscene!.SetActive(true);
            Hud.GamePlayPanel?.SetActive(false);
        }
        // Missions count from 0 but are shown from 1: mission 0 reads as 1.
        SetText(Hud.levelNumberText, (levelNum + 1).ToString());
        // Set without notifying, so loading the saved choice does not run the toggle's change
        // handlers.
        if (Hud.autoFiretoggle is not null) Hud.autoFiretoggle.SetIsOnWithoutNotify(Prefs.GetInt(ProfileKeys.AutoFire) == 1);
        Hud.ApplyAutoFireButtons();
        Ads?.LogEvent("Level_" + levelNum + "_Started");
        // Comes after SkipLanding, which turns the crosshair on; closing the briefing brings it
        // back.
        if (levelNum < MissionRules.TimeTrialMission) Hud.crosHair?.SetActive(false);
    }

    // ---- every frame (step 4) --------------------------------------------------------------------

    protected override void OnFrame()
    {
        Hud.ShowReadouts(playerBodyComponent?.hitPoints ?? 0f);

        // In an objective mission, clearing the enemies only starts the scripted ending or the
        // team-deathmatch match. Dropping isLevelComplete keeps this from repeating on later
        // frames while AllDown holds.
        if (MissionTally.AllDown && isObjectivebased && isLevelComplete)
        {
            isLevelComplete = false;
            if (MissionRules.ScriptedEndings.TryGetValue(levelNum, out var ending)) Play_CutScene(ending);
            else if (levelNum == MissionRules.TdmMission) StartTdm();
        }

        if (isObjectivebased)
        {
            if (isobjectiveAcheived && !once)
            {
                // Set before the sequence starts: the sequence waits 2 seconds, and the next frame
                // would otherwise start another.
                once = true;
                StartSequence(CallLevelComplete());
            }
        }
        else if (MissionTally.AllDown && isLevelComplete)
        {
            // The same one-shot guard for a kill mission, where the dropped flag also makes
            // MissionWon true.
            isLevelComplete = false;
            StartSequence(CallLevelComplete());
        }

        // One kill short of the target: a target of 10 fires at 9 kills, a target of 1 at 0 kills.
        // The lastman flag limits it to one run.
        if (MissionTally.Killed >= MissionTally.KillTarget - 1 && !isObjectivebased && !lastman)
        {
            LastManRemaining();
            lastman = true;
        }

        UpdateSprint();
    }

    /// <summary>Raised when the team-deathmatch content first counts no enemy: the match flow takes over.</summary>
    public event Action? TdmStarted;

    private void StartTdm()
    {
        Ads?.LogEvent("Tdm_Start");
        // Set before the kit and the subscribers run, so PlayerDied already sends a death to the
        // team-deathmatch handling.
        tdm = true;
        PrepareKitForTdm();
        TdmStarted?.Invoke();
        BeginTdmMatch();
    }

    // ---- steps 5 to 10 ---------------------------------------------------------------------------

    public void SkipLanding()
    {
        GameplayCanvas?.SetActive(true);
        Hud.GamePlayPanel?.SetActive(true);
        Hud.crosHair?.SetActive(true);
        Hud.hitmarker?.SetActive(true);
        // Must follow the lines that show the crosshair and play panel: for campaign missions it
        // hides them again behind the briefing.
        Hud.Player_instructions(levelNum);
        cutSceneone?.SetActive(false);
        cutScenetwo?.SetActive(false);
        skipLanding_btn?.SetActive(false);
        Ads?.ShowBannerAd((int)AdPosition.Top);
    }

    public void ActivateSkipLeve()
    {
        // The first run ever only records that it happened and keeps the button hidden; later runs
        // show it, unless OnStart passed over the cut-scene.
        if (Prefs.GetInt(ProfileKeys.FirstTimeHideSkipButton, 0) != 0)
        {
            if (!skipStartCutScene) skipLanding_btn?.SetActive(true);
        }
        else
        {
            skipLanding_btn?.SetActive(false);
            Prefs.SetInt(ProfileKeys.FirstTimeHideSkipButton, 1);
        }
    }

    public void Play_CutScene(int i)
    {
        weaponInventory?.Current?.GameObject.SetActive(false);
        Hud.crosHair?.SetActive(false);
        Hud.GamePlayPanel?.SetActive(false);
        // An index outside the array or an empty slot starts no cut-scene, though the weapon and
        // HUD are hidden all the same.
        if (i >= 0 && i < cutSceneSetup.Length) cutSceneSetup[i]?.SetActive(true);
        Ads?.HideBannerAd();
    }

    public IEnumerator CallLevelComplete()
    {
        // LevelComplete adds 1 second before its caption and 5 more before the panel, so the
        // results open about 8 seconds after the win.
        yield return new WaitSeconds(2f);
        Results.LevelComplete();
    }

    public void LastManRemaining()
    {
        lastManKillObj?.SetActive(true);
        // Raised relative to the current pitch, so a second call would add to the first: 1 becomes
        // 1.5, then 2. The lastman flag in OnFrame prevents that.
        if (Sound?.AS_BG_music is { } music) music.Pitch += 0.5f;
        Sound?.PlayLastManSound();
        TweenLight(MeaningColors.Of(ColorRole.LastManLight), 2f);
        vignite?.TweenAlpha(0.7f, 1f);
    }

    // ---- helpers ---------------------------------------------------------------------------------

    // The character kit's parts of the steps above (GameManger.Kit.cs) and the match's start (GameManger.Tdm.cs).
    partial void PlugIntoKit();
    partial void PlayerPlaced(Vector3 position, Quaternion rotation);
    partial void PrepareKitForTdm();
    partial void BeginTdmMatch();
    partial void UpdateSprint();

    /// <summary>Tweens the scene's light to <paramref name="to"/>.</summary>
    internal void TweenLight(Color to, float seconds)
    {
        // The local holds the light, so both delegates keep using the same one even if the field
        // changes during the tween.
        if (light is not { } l) return;
        Tween.Color(() => l.Color, c => l.Color = c, to, seconds, l);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
