/*
 * Builds the settings card's page of volume sliders. It relies on the row, column and DEFAULTS
 * helpers that the video page's part of this class defines, and hands each slider with its value
 * label to an AudioSettingsPage component, whose methods the sliders call as they move.
 */
using Dustline.Engine;
using static Dustline.Scenes.MenuUi;
using Dustline.Game;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>The settings card's AUDIO page: the master, music and effects volumes (the GENERAL page's switches still silence theirs).</summary>
    private static void AudioPage(Transform page, MainMenu menu)
    {
        var audio = page.GameObject.AddComponent<AudioSettingsPage>();
        (audio.master, audio.masterValue) = SliderRow(page, "MASTER VOLUME", LeftColumn, Row(0), 0f, 100f, true, Handler<AudioSettingsPage>(nameof(AudioSettingsPage.Master)));
        (audio.music, audio.musicValue) = SliderRow(page, "MUSIC VOLUME", LeftColumn, Row(1), 0f, 100f, true, Handler<AudioSettingsPage>(nameof(AudioSettingsPage.Music)));
        (audio.effects, audio.effectsValue) = SliderRow(page, "EFFECTS VOLUME", LeftColumn, Row(2), 0f, 100f, true, Handler<AudioSettingsPage>(nameof(AudioSettingsPage.Effects)));
        MenuUi.Text(page, "Switches note", "The SOUND EFFECTS and MUSIC switches on GENERAL silence their sounds whatever the volume.", Palette.Small,
            MenuUi.TopLeft, new System.Numerics.Vector2(LeftColumn, Row(3) - 20f), new System.Numerics.Vector2(1000f, 80f), TextAlign.MiddleLeft, Palette.TextDim,
            new System.Numerics.Vector2(0f, 0.5f)).Wrap = true;
        // The SettingsDefaults component that this button's handler belongs to is added by
        // VideoPage, on its page's parent, and not here.
        DefaultsButton(page);
    }
}
