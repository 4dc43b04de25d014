/*
 * Builds the settings card page for captions, colour-blind preset and text size. The method
 * creates an AccessSettings component first, then lays out three rows of buttons from top to
 * bottom and stores them in that component's arrays, which it uses to paint the chosen one. A
 * press goes back to the component through a handler name plus an integer, so the integer's
 * meaning has to match what the named method expects.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using static Dustline.Scenes.MenuUi;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>The settings card's ACCESS page: sound captions, the colour-blind preset with a sample of its colours, and the text size.</summary>
    private static void AccessPage(Transform page, MainMenu menu)
    {
        // The component goes on the menu's own object, while the audio, keys, pad and video pages
        // put theirs on the page.
        var settings = menu.GameObject.AddComponent<AccessSettings>();
        settings.chosenColor = Palette.Accent;
        settings.idleColor = Palette.PanelLight;

        SettingCaption(page, "SOUND CAPTIONS", -260f);
        settings.captionButtons =
        [
            ChoiceButton(page, "Captions off", "OFF", new Vector2(-310f, -260f), new Vector2(240f, 80f), Handler<AccessSettings>(nameof(AccessSettings.SetCaptions)), 0),
            ChoiceButton(page, "Captions on", "ON", new Vector2(-60f, -260f), new Vector2(240f, 80f), Handler<AccessSettings>(nameof(AccessSettings.SetCaptions)), 1),
        ];

        SettingCaption(page, "COLOUR-BLIND MODE", -370f);
        string[] presets = ["NONE", "DEUTERANOPIA", "PROTANOPIA", "TRITANOPIA"];
        // The buttons hang from the right edge, so the offset counts back from the last one: with
        // four presets of 240 and a gap of 10, index 3 sits at -60 and index 0 at -810.
        settings.presetButtons = new Button[presets.Length];
        const float presetWidth = 240f;
        for (var i = 0; i < presets.Length; i++)
            settings.presetButtons[i] = ChoiceButton(page, "Preset " + presets[i], presets[i],
                new Vector2(-60f - (presets.Length - 1 - i) * (presetWidth + 10f), -460f), new Vector2(presetWidth, 72f), Handler<AccessSettings>(nameof(AccessSettings.SetColorPreset)), i, 24f);

        // The preset's colours, side by side, so a player can check they tell them apart.
        (string text, ColorRole role)[] samples = [("BLUE TEAM", ColorRole.TeamBlue), ("RED TEAM", ColorRole.TeamRed), ("ENEMY", ColorRole.EnemyMarker), ("HEALTH", ColorRole.PlayerHealth)];
        // Uses the same step as the preset row, so with four entries in both, each sample stands
        // directly under a preset button.
        for (var i = 0; i < samples.Length; i++)
        {
            var chip = Block(page, "Sample " + samples[i].text, Color.White, TopRight, new Vector2(-60f - (samples.Length - 1 - i) * (presetWidth + 10f), -555f),
                new Vector2(presetWidth, 56f), new Vector2(1f, 0.5f));
            MeaningTint.On(chip, samples[i].role);
            Text(chip.Transform, "Text", samples[i].text, Palette.Small, Centre, Vector2.Zero, new Vector2(presetWidth, 56f), color: Palette.Ink);
        }

        SettingCaption(page, "TEXT SIZE", -660f);
        var sizes = AccessSettings.TextSizes;
        settings.sizeButtons = new Button[sizes.Length];
        const float sizeWidth = 150f;
        // Unlike the two rows above, the button passes the percentage itself and not its index.
        for (var i = 0; i < sizes.Length; i++)
            settings.sizeButtons[i] = ChoiceButton(page, $"Text size {sizes[i]}", $"{sizes[i]} %",
                new Vector2(-60f - (sizes.Length - 1 - i) * (sizeWidth + 10f), -745f), new Vector2(sizeWidth, 72f), Handler<AccessSettings>(nameof(AccessSettings.SetTextSize)), sizes[i], 28f);
    }

    // One choice of a row; the settings script paints the chosen one.
    private static Button ChoiceButton(Transform page, string name, string text, Vector2 offset, Vector2 size, string handler, int value, float fontSize = 36f) =>
        Button(page, name, text, TopRight, offset, size, Weight.Quiet, fontSize, pivot: new Vector2(1f, 0.5f)).On(handler, value);
}
