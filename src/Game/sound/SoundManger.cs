using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Haptics;

namespace Dustline.Game;

/// <summary>
/// The scene's sound manager: interface and event cues, the background music and the team-deathmatch
/// music, and the player's sound, music, vibration and look-sensitivity settings. Every cue of the
/// effects source follows the sound setting; the other sources do not.
/// </summary>
public class SoundManger : Behaviour
{
    public static SoundManger? instance;

    // ---- sources ---------------------------------------------------------------------------------
    public AudioSource AS_BG_music = null!;
    /// <summary>The effects source: every interface and event cue plays on it; its volume is the sound setting.</summary>
    public AudioSource AS_button_click = null!;
    public AudioSource lastManReamining = null!;
    public AudioSource levelcompletes = null!;
    /// <summary>Team-deathmatch music; also plays the team-deathmatch cues.</summary>
    public AudioSource tdm_Music = null!;
    public AudioSource tdm_Start_AC = null!;

    // ---- cues on the effects source --------------------------------------------------------------
    public AudioClip? AC_button_click, AC_level_Complete, AC_level_Fail, acletsGosound, acGetready, acModeselction;

    // ---- cues on the team-deathmatch source ------------------------------------------------------
    public AudioClip? tdmWin_AC, tdmLose_AC, halfMatch_AC, BT_unstop_AC, BT_gonnaWin, AC_MatchMaking, tdmStartGo;

    // ---- settings widgets (a scene without a settings panel leaves them unset) -----------------------
    public GameObject? soundOn_img, soundOff_img, musicOn_img, musicOff_img;
    public Toggle? toggle;
    public Slider? _sensitivity;

    protected override void OnStart()
    {
        if (!instance.Alive()) instance = this;

        if (!Prefs.HasKey(ProfileKeys.Sound)) SoundOn();
        if (!Prefs.HasKey(ProfileKeys.Music)) MusicOn();
        if (Prefs.GetInt(ProfileKeys.Sound) != 0) SoundOn();
        else SoundOff();
        if (Prefs.GetInt(ProfileKeys.Music) != 0) MusicOn();
        else MusicOff();

        // The switch shows the stored setting; setting it this way does not run its handler.
        toggle?.SetIsOnWithoutNotify(Prefs.GetInt(ProfileKeys.Vibration, 0) == 1);
        if (_sensitivity is not null) _sensitivity.Value = Prefs.GetFloat(ProfileKeys.Sensitivity, ProfileKeys.SensitivityDefault);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- settings ----------------------------------------------------------------------------------

    public void SoundOn()
    {
        Prefs.SetInt(ProfileKeys.Sound, 1);
        AS_button_click.Volume = 1f;
        soundOn_img?.SetActive(true);
        soundOff_img?.SetActive(false);
    }

    public void SoundOff()
    {
        Prefs.SetInt(ProfileKeys.Sound, 0);
        AS_button_click.Volume = 0f;
        soundOn_img?.SetActive(false);
        soundOff_img?.SetActive(true);
    }

    /// <summary>Music on: the background music plays from its start.</summary>
    public void MusicOn()
    {
        Prefs.SetInt(ProfileKeys.Music, 1);
        AS_BG_music.Volume = 1f;
        AS_BG_music.Mute = false;
        AS_BG_music.Play();
        musicOn_img?.SetActive(true);
        musicOff_img?.SetActive(false);
    }

    public void MusicOff()
    {
        Prefs.SetInt(ProfileKeys.Music, 0);
        AS_BG_music.Mute = true;
        AS_BG_music.Volume = 0f;
        AS_BG_music.Stop();
        musicOn_img?.SetActive(false);
        musicOff_img?.SetActive(true);
    }

    /// <summary>The vibration switch: off stores 0; on stores 1 and knocks once as feedback.</summary>
    public void Vibration()
    {
        if (toggle is not { IsOn: true })
        {
            Prefs.SetInt(ProfileKeys.Vibration, 0);
            return;
        }
        Prefs.SetInt(ProfileKeys.Vibration, 1);
        HapticFeedback.MediumImpact();
    }

    public void VibrationOn()
    {
        Prefs.SetInt(ProfileKeys.Vibration, 1);
        HapticFeedback.Failure();
    }

    /// <summary>The sensitivity slider: stores its value and hands it to the scene's mouse look, if any.</summary>
    public void Sensitivity()
    {
        if (_sensitivity is null) return;
        var value = _sensitivity.Value;
        Prefs.SetFloat(ProfileKeys.Sensitivity, value);
        var look = FindOfType<MouseLook>();
        if (look is not null) look.baseSensitivity = value;
    }

    // ---- team-deathmatch music -------------------------------------------------------------------------

    public void TDMMusicOn()
    {
        tdm_Music.Volume = 1f;
        tdm_Music.Mute = false;
        tdm_Music.Play();
    }

    public void TDMMusicOFF()
    {
        tdm_Music.Volume = 0f;
        tdm_Music.Mute = true;
        tdm_Music.Stop();
    }

    // ---- cues --------------------------------------------------------------------------------------------

    public void OnButtonClickSound() => AS_button_click.PlayOneShot(AC_button_click);

    public void PlayLetsGosound() => AS_button_click.PlayOneShot(acletsGosound);

    public void ModeSelectionClick() => AS_button_click.PlayOneShot(acModeselction);

    public void GetReadySound() => AS_button_click.PlayOneShot(acGetready);

    public void OnGameComplete() => AS_button_click.PlayOneShot(AC_level_Complete);

    /// <summary>The failure sting becomes the effects source's own clip and plays.</summary>
    public void OnGameFail()
    {
        AS_button_click.Clip = AC_level_Fail;
        AS_button_click.Play();
    }

    public void PlayLevelcompleteText() => levelcompletes.Play();

    public void PlayLastManSound() => lastManReamining.Play();

    public void TDMWin() => tdm_Music.PlayOneShot(tdmWin_AC);

    public void TDMLose() => tdm_Music.PlayOneShot(tdmLose_AC);

    public void HalfMatch() => tdm_Music.PlayOneShot(halfMatch_AC);

    public void BTGonnaWin() => tdm_Music.PlayOneShot(BT_gonnaWin);

    public void BTUnStop() => tdm_Music.PlayOneShot(BT_unstop_AC);

    public void TdmStartClip() => tdm_Start_AC.Play();

    public void TdmStopClip() => tdm_Start_AC.Stop();

    public void TdmMatchMakingClip() => tdm_Music.PlayOneShot(AC_MatchMaking);

    public void TdmMatchMakingStop() => tdm_Music.Stop();

    public void TdmGoSound() => tdm_Music.PlayOneShot(tdmStartGo);

    public void TdmGoStop() => tdm_Music.Stop();
}
