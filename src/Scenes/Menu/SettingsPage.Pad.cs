/*
 * Builds the gamepad page: a look sensitivity slider, an invert toggle and a block of text for the
 * controls. The widgets are created here and handed to a PadSettings component on the page, which
 * gets the player's changes through named handlers.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using static Dustline.Scenes.MenuUi;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>The settings card's PAD page: the stick's look sensitivity and invert, and the pad's controls as bound.</summary>
    private static void PadPage(Transform page, MainMenu menu)
    {
        var settings = page.GameObject.AddComponent<PadSettings>();

        SettingCaption(page, "STICK LOOK SPEED", -260f);
        var sensitivity = MenuUi.Slider(page, "Pad sensitivity", TopRight, new Vector2(-60f, -260f), new Vector2(420f, 44f),
            PadSettings.SensitivityMin, PadSettings.SensitivityMax, 1f);
        // Slider is given no pivot, so it is set afterwards; the right edge then lies at -60 and
        // the left at -480, where the SLOW and FAST captions are aligned.
        sensitivity.RectTransform.Pivot = new Vector2(1f, 0.5f);
        sensitivity.OnValueChanged.Bind(Handler<PadSettings>(nameof(PadSettings.LookSensitivity)));
        Text(page, "Pad slow", "SLOW", 20f, TopRight, new Vector2(-480f, -310f), new Vector2(120f, 30f), TextAlign.MiddleLeft, Palette.TextDim, new Vector2(0f, 0.5f));
        Text(page, "Pad fast", "FAST", 20f, TopRight, new Vector2(-60f, -310f), new Vector2(120f, 30f), TextAlign.MiddleRight, Palette.TextDim, new Vector2(1f, 0.5f));
        settings.sensitivity = sensitivity;

        SettingCaption(page, "INVERT STICK LOOK", -390f);
        var invert = SettingToggle(page, "Pad invert", "INVERT", -390f, Handler<PadSettings>(nameof(PadSettings.InvertY)));
        settings.invertY = invert;

        SettingCaption(page, "CONTROLS", -480f);
        // Starts empty; the top-left pivot makes the block reach down from -520 to -810.
        settings.controls = Text(page, "Pad controls", "", Palette.Small, TopLeft, new Vector2(60f, -520f), new Vector2(1000f, 290f),
            TextAlign.UpperLeft, Palette.TextDim, new Vector2(0f, 1f));
        settings.controls.Wrap = true;
    }
}
