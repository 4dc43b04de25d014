/*
 * Drives the key bindings page through a whole menu run: OpenKeys reaches the page, Pick makes a
 * slot wait, and Press injects the control that the slot captures. Results are read from the slot
 * labels, the status line, the live InputBindings table and the text stored under
 * KeyBindingStore.ProfileKey. A control that already belongs to another action opens the clash
 * panel, and the table changes only once SwapControl is clicked. Two tests carry the stored text
 * into a second run to show that it is read back.
 */
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Scenes.Tests.Menu;

namespace Dustline.Scenes.Tests.Settings;

/// <summary>The key bindings page of the real menu, driven by the injected pointer and keys as a player drives it.</summary>
public sealed class KeyBindingsPageTests
{
    private const int KeysTab = 3;

    /// <summary>
    /// The profile callback fills the preferences the run starts with, which is how a test supplies
    /// bindings stored earlier.
    /// </summary>
    private static MenuRun OpenKeys(Action<IPreferenceStore>? profile = null)
    {
        var run = MenuRun.Start(profile);
        run.Click("MainMenu.showSettignsPanel");
        run.Click("SettingsTabs.ShowPage", KeysTab);
        return run;
    }

    /// <summary>
    /// Looked up afresh on each use, so it follows the run now alive instead of holding on to a
    /// page from a disposed one.
    /// </summary>
    private static KeyBindingsPage Page => Objects.FindOfType<KeyBindingsPage>()!;
    private static InputSystem Input(MenuRun run) => run.Game.Runtime.GetSystem<InputSystem>()!;
    private static InputBindings Table(MenuRun run) => Input(run).Bindings;
    private static string Status => Page.status!.Text;
    /// <summary>
    /// Finds the label by its object path, which contains the action's name and the slot number;
    /// renaming those objects in the scene breaks this lookup.
    /// </summary>
    private static string SlotText(MenuRun run, string action, int slot) =>
        run.Game.Object($"MenuCanvas/SettingsPanel/Card/Page KEYS/{action} slot {slot}/Text")!.GetComponent<Label>()!.Text;

    private static void Pick(MenuRun run, string action, int slot) => run.Click("KeyBindingsPage.Pick", KeyBindingsPage.SlotName(action, slot));

    /// <summary>
    /// Takes any InputBinding, so keys, mouse buttons, the wheel and pad buttons share one path.
    /// The hold lasts zero seconds, and the three frames let the page take the press and redraw.
    /// </summary>
    private static void Press(MenuRun run, InputBinding control)
    {
        Input(run).Injected.Hold(control, 0f);
        run.Game.Frames(3);
    }

    private static InputBinding K(Key key) => InputBinding.Of(key);

    [Fact]
    public void A_clash_warns_naming_the_other_action_swaps_on_request_and_the_swap_is_read_back_by_a_new_run()
    {
        string stored;
        // A block, so that this run is disposed before the next one starts and only the stored
        // text passes between them.
        using (var run = OpenKeys())
        {
            Assert.Equal("MOUSE LEFT", SlotText(run, InputActions.Fire, 0));
            Pick(run, InputActions.Fire, 0);
            Assert.Equal(KeyBindingsPage.Waiting, SlotText(run, InputActions.Fire, 0));
            Press(run, K(Key.R));

            Assert.True(Page.clash!.ActiveInHierarchy);
            Assert.Contains("R IS BOUND TO RELOAD", Page.clashText!.Text);
            // The warning alone must not touch the table: Fire still has its old button while the
            // question is open.
            Assert.Equal([InputBinding.Of(MouseButton.Left), InputBinding.RightTrigger], Table(run).Get(InputActions.Fire));

            run.Click("KeyBindingsPage.SwapControl");
            Assert.False(Page.clash.ActiveInHierarchy);
            Assert.Equal([K(Key.R), InputBinding.RightTrigger], Table(run).Get(InputActions.Fire));
            // The swap hands Fire's old control to the slot that R left, and both actions keep
            // their pad controls.
            Assert.Equal([InputBinding.Of(MouseButton.Left), InputBinding.Of(PadButton.West)], Table(run).Get(InputActions.Reload));
            Assert.Equal(("R", "MOUSE LEFT"), (SlotText(run, InputActions.Fire, 0), SlotText(run, InputActions.Reload, 0)));
            stored = run.Prefs.GetString(KeyBindingStore.ProfileKey);
        }

        using var next = OpenKeys(p => p.SetString(KeyBindingStore.ProfileKey, stored));
        Assert.Equal([K(Key.R), InputBinding.RightTrigger], Table(next).Get(InputActions.Fire));
        Assert.Equal(InputBinding.Of(MouseButton.Left), Table(next).Get(InputActions.Reload)[0]);
        Assert.Equal("R", SlotText(next, InputActions.Fire, 0));
    }

    [Fact]
    public void Cancel_or_Escape_on_a_clash_changes_nothing_and_leaves_the_settings_open()
    {
        using var run = OpenKeys();
        var before = Table(run).ToText();
        Pick(run, InputActions.Jump, 0);
        Press(run, K(Key.C));
        Assert.Contains("CROUCH", Page.clashText!.Text);
        run.Click("KeyBindingsPage.KeepControl");
        Assert.Equal(before, Table(run).ToText());

        Pick(run, InputActions.Jump, 0);
        Press(run, K(Key.C));
        // This Escape answers the clash only; the same press must not also close the settings
        // panel behind it.
        Press(run, K(Key.Escape));
        Assert.False(Page.clash!.ActiveInHierarchy);
        Assert.True(run.Menu.SettingsPanel.ActiveSelf);
        Assert.Equal(before, Table(run).ToText());
        // Nothing was changed, so nothing may have been saved either.
        Assert.False(run.Prefs.HasKey(KeyBindingStore.ProfileKey));
    }

    /// <summary>
    /// Jump starts with Space in slot 0, nothing in slot 1 and the pad's South button after them. A
    /// capture into slot 1 therefore lands between the two, as in Key:Space,Key:G,Pad:South, and a
    /// refused control leaves the list as it was.
    /// </summary>
    public static TheoryData<string, int, string, string, string> Captures => new()
    {
        // control pressed while Jump's slot waits, slot, the slot's text after, Jump's controls after, status
        { "Key:F", 0, "F", "Key:F,Pad:South", "JUMP: F." },
        { "Key:G", 1, "G", "Key:Space,Key:G,Pad:South", "JUMP: G." },
        { "Mouse:Middle", 1, "MOUSE MIDDLE", "Key:Space,Mouse:Middle,Pad:South", "JUMP: MOUSE MIDDLE." },
        { "Key:Delete", 0, "", "Pad:South", "JUMP: SLOT EMPTIED." },
        { "Key:Escape", 0, "SPACE", "Key:Space,Pad:South", "ESCAPE IS KEPT FOR PAUSE AND BACK. NOTHING CHANGED." },
        { "Key:F11", 1, "", "Key:Space,Pad:South", "F11 IS KEPT FOR FULL SCREEN. NOTHING CHANGED." },
        { "Pad:West", 1, "", "Key:Space,Pad:South", "THE PAD'S BUTTONS ARE SET ON THE PAD PAGE. NOTHING CHANGED." },
        { "Key:Space", 1, "", "Key:Space,Pad:South", "SPACE ALREADY DRIVES JUMP." },
    };

    [Theory]
    [MemberData(nameof(Captures))]
    public void The_next_control_pressed_fills_the_slot_or_is_refused_with_a_reason(string control, int slot, string shown, string jump, string status)
    {
        using var run = OpenKeys();
        Pick(run, InputActions.Jump, slot);
        // Frames without input must leave the slot waiting.
        run.Game.Frames(5);
        // WaitingSlot is one index over the whole page: the action's position in InputActions.All
        // times the slots per action, plus the slot. It is -1 when nothing waits.
        Assert.Equal(slot + InputActions.All.ToList().IndexOf(InputActions.Jump) * KeyBindingRules.Slots, Page.WaitingSlot);
        Press(run, InputBinding.Parse(control));

        Assert.Equal(-1, Page.WaitingSlot);
        Assert.Equal((shown, status), (SlotText(run, InputActions.Jump, slot), Status));
        Assert.Equal(jump, string.Join(",", Table(run).Get(InputActions.Jump)));
        Assert.True(run.Menu.SettingsPanel.ActiveSelf);
    }

    [Fact]
    public void A_click_while_a_slot_waits_is_the_new_control_and_presses_nothing_under_the_pointer()
    {
        using var run = OpenKeys();
        Pick(run, InputActions.Use, 1);
        // Over the defaults button, which would put the bindings back, and the wheel too.
        var defaults = run.Game.Object("MenuCanvas/SettingsPanel/Card/Page KEYS/Defaults")!.GetComponent<Button>()!;
        var clicks = defaults.Clicks;
        // The point where a press would really reach the defaults button, so an unchanged click
        // count proves that the waiting slot took the click.
        var point = run.Ui.Reach("KeyBindingsPage.Defaults", null, ignoringCapture: false, out _)!.Value.Point;
        Input(run).Injected.ClickAt(point);
        run.Game.Frames(4);
        Assert.Equal(clicks, defaults.Clicks);
        Assert.Contains("MOUSE LEFT IS BOUND TO FIRE", Page.clashText!.Text);
        run.Click("KeyBindingsPage.SwapControl");
        // Use's second slot was empty, so the swap has nothing to give back and Fire is left with
        // its trigger alone.
        Assert.Equal([K(Key.E), InputBinding.Of(MouseButton.Left), InputBinding.Of(PadButton.North)], Table(run).Get(InputActions.Use));
        Assert.Equal([InputBinding.RightTrigger], Table(run).Get(InputActions.Fire));

        Pick(run, InputActions.Reload, 1);
        Press(run, InputBinding.WheelDown);
        Assert.Contains("WHEEL DOWN IS BOUND TO SWITCH WEAPON", Page.clashText.Text);
        run.Click("KeyBindingsPage.SwapControl");
        // Reload's second slot was empty too, so the weapon switch simply loses the wheel's down
        // direction and keeps Q and the up direction.
        Assert.Equal("Key:Q,Wheel:Up", string.Join(",", KeyBindingRules.Controls(Table(run), InputActions.SwitchWeapon)));
    }

    [Fact]
    public void The_Escape_slot_cannot_be_taken_and_defaults_put_keys_back_but_keep_the_pads()
    {
        using var run = OpenKeys();
        Assert.Equal("ESCAPE", SlotText(run, InputActions.Pause, 0));
        Pick(run, InputActions.Pause, 0);
        // The pick itself is refused, before any control is pressed.
        Assert.Equal(-1, Page.WaitingSlot);
        Assert.Equal("ESCAPE IS KEPT FOR PAUSE AND BACK.", Status);

        Pick(run, InputActions.Sprint, 0);
        Press(run, K(Key.V));
        // Set directly in the table, because this page refuses pad buttons. The bumper gives the
        // defaults button a pad change that it must leave alone.
        Table(run).Set(InputActions.Crouch, K(Key.C), InputBinding.Of(PadButton.LeftBumper));
        run.Click("KeyBindingsPage.Defaults");
        Assert.Equal("LEFT SHIFT", SlotText(run, InputActions.Sprint, 0));
        Assert.Equal([K(Key.C), InputBinding.Of(PadButton.LeftBumper)], Table(run).Get(InputActions.Crouch));
        Assert.Equal(new InputBindings().Get(InputActions.Sprint), Table(run).Get(InputActions.Sprint));
    }

    /// <summary>
    /// The first three cannot be parsed: an unknown key, an unknown action and a missing equals
    /// sign. The last parses but breaks the rule that Escape belongs to Pause and Back.
    /// </summary>
    [Theory]
    [InlineData("Fire=Key:Nope", "could not be read")]
    [InlineData("Shoot=Key:F", "could not be read")]
    [InlineData("Fire Key:F", "could not be read")]
    [InlineData("Pause=Key:P\nBack=Pad:East\nFire=Key:Escape,Key:F", "put back")]
    public void A_damaged_stored_table_starts_on_sound_bindings_with_a_log_line(string stored, string logged)
    {
        using var run = MenuRun.Start(p => p.SetString(KeyBindingStore.ProfileKey, stored));
        var table = Table(run);
        Assert.Equal(1, run.Game.Runtime.Log.CountContaining(logged));
        // One unreadable entry puts the whole table back to its defaults.
        if (logged == "could not be read") Assert.Equal(new InputBindings().ToText(), table.ToText());
        else
        {
            // A readable table is repaired, not discarded: Escape goes in front of the stored
            // controls of Pause and Back and is taken from Fire, which keeps F.
            Assert.Equal([K(Key.Escape), K(Key.P)], table.Get(InputActions.Pause));
            Assert.Equal([K(Key.Escape), InputBinding.Of(PadButton.East)], table.Get(InputActions.Back));
            Assert.Equal([K(Key.F)], table.Get(InputActions.Fire));
        }
    }

    [Fact]
    public void A_rebound_fire_key_shoots_in_play_and_the_old_button_no_longer_does()
    {
        string stored;
        using (var run = OpenKeys())
        {
            Pick(run, InputActions.Fire, 0);
            Press(run, K(Key.F));
            stored = run.Prefs.GetString(KeyBindingStore.ProfileKey);
        }
        using var f = new GameplayFixture(5, enemies: 1, p => p.SetString(KeyBindingStore.ProfileKey, stored));
        f.CloseInstructions();
        f.Seconds(1.5f);
        var input = f.Game.Runtime.GetSystem<InputSystem>()!;
        var weapon = f.Gm.weaponInventory!.Current!;

        // Rounds left in the clip are the evidence of firing. The old button is tried first, while
        // the count is still untouched, and each wait outlasts its 0.5 second hold.
        var rounds = weapon.bulletsLeft;
        input.Injected.HoldMouseButton(MouseButton.Left, 0.5f);
        f.Seconds(0.7f);
        Assert.Equal(rounds, weapon.bulletsLeft);

        input.Injected.HoldKey(Key.F, 0.5f);
        f.Seconds(0.7f);
        Assert.True(weapon.bulletsLeft < rounds, $"holding F fired nothing ({rounds} rounds before, {weapon.bulletsLeft} after)");
    }
}
