/*
 * Builds the key binding page as a grid of buttons, one row per action, with a status line and
 * DEFAULTS below it. A press on a slot reaches KeyBindingsPage.Pick with a string made from the
 * action and slot number. The component also receives the flat slot array, the colours for a
 * slot's states, and the hidden clash panel, whose two buttons answer its question.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using static Dustline.Scenes.MenuUi;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// Slots start at 400 and step by 220, so three of them begin at 400, 620 and 840 and end at
    /// 1050.
    /// </summary>
    private const float KeyRowTop = -222f, KeyRowPitch = 40f, KeySlotLeft = 400f, KeySlotWidth = 210f, KeySlotGap = 10f;

    /// <summary>The settings card's KEYS page: a row per action with three slots, a line of status, defaults, and the clash question.</summary>
    private static void KeysPage(Transform page, MainMenu menu)
    {
        var keys = page.GameObject.AddComponent<KeyBindingsPage>();
        var actions = InputActions.All;
        // Flat array, row by row: slot s of action a is at a * Slots + s, so with three slots,
        // slot 1 of action 2 is at index 7. Code that reads it must use the same order as
        // InputActions.All.
        var slots = new Button[actions.Count * KeyBindingRules.Slots];
        for (var a = 0; a < actions.Count; a++)
        {
            var y = KeyRowTop - a * KeyRowPitch;
            var action = actions[a];
            var row = ControlNames.Action(action);
            Text(page, row + " name", row, 24f, TopLeft, new Vector2(60f, y), new Vector2(330f, KeyRowPitch), TextAlign.MiddleLeft, pivot: new Vector2(0f, 0.5f));
            for (var s = 0; s < KeyBindingRules.Slots; s++)
                slots[a * KeyBindingRules.Slots + s] = Button(page, $"{action} slot {s}", "", TopLeft,
                    new Vector2(KeySlotLeft + s * (KeySlotWidth + KeySlotGap), y), new Vector2(KeySlotWidth, KeyRowPitch - 6f), Weight.Quiet, 22f,
                    pivot: new Vector2(0f, 0.5f)).On<KeyBindingsPage>(nameof(KeyBindingsPage.Pick), KeyBindingsPage.SlotName(action, s));
        }
        keys.slots = slots;
        keys.slotColor = Palette.PanelLight;
        keys.emptyColor = Palette.Ink;
        keys.waitingColor = Palette.AccentDark;
        keys.textColor = Palette.Text;
        keys.keptTextColor = Palette.TextDim;

        // Placed from the number of actions, so another action pushes the status line, DEFAULTS
        // and the clash panel down together by 40. Ten actions give -222 - 400 - 40 = -662.
        var statusY = KeyRowTop - actions.Count * KeyRowPitch - 40f;
        var status = Text(page, "Status", KeyBindingsPage.Idle, 22f, TopLeft, new Vector2(60f, statusY), new Vector2(740f, 84f), TextAlign.MiddleLeft,
            Palette.TextDim, new Vector2(0f, 0.5f));
        status.Wrap = true;
        keys.status = status;
        Button(page, "Defaults", "DEFAULTS", TopRight, new Vector2(-60f, statusY), new Vector2(220f, 64f), Weight.Secondary, 26f, pivot: new Vector2(1f, 0.5f))
            .On<KeyBindingsPage>(nameof(KeyBindingsPage.Defaults));

        // The clash question covers the status line until it is answered.
        var clash = Block(page, "Clash", Palette.Panel.WithAlpha(1f), TopLeft, new Vector2(50f, statusY), new Vector2(1020f, 100f), new Vector2(0f, 0.5f));
        Outline(clash.Transform, "Frame", Palette.Accent, Palette.FrameWidth, 0f, active: true);
        var question = Text(clash.Transform, "Question", "", 22f, Left, new Vector2(16f, 0f), new Vector2(660f, 92f), TextAlign.MiddleLeft, Palette.Text,
            new Vector2(0f, 0.5f));
        question.Wrap = true;
        Button(clash.Transform, "Swap", "SWAP", Right, new Vector2(-190f, 0f), new Vector2(150f, 64f), Weight.Primary, 26f, pivot: new Vector2(1f, 0.5f))
            .On<KeyBindingsPage>(nameof(KeyBindingsPage.SwapControl));
        Button(clash.Transform, "Cancel", "CANCEL", Right, new Vector2(-16f, 0f), new Vector2(160f, 64f), Weight.Quiet, 26f, pivot: new Vector2(1f, 0.5f))
            .On<KeyBindingsPage>(nameof(KeyBindingsPage.KeepControl));
        // Hidden only after its children are built; the component keeps the object and the
        // question label, whose text starts empty.
        clash.GameObject.SetActive(false);
        keys.clash = clash.GameObject;
        keys.clashText = question;
    }
}
