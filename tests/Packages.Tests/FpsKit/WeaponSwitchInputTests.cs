/*
 * Presses one control for each row and checks whether the weapon in hand changed, first with the
 * default bindings and then with the action bound to something else.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

/// <summary>The player's weapon switch follows the switch-weapon action of the binding table, whatever it is bound to.</summary>
public class WeaponSwitchInputTests
{
    [Theory]
    [InlineData(null, "Key:Q", true)]
    [InlineData(null, "Wheel:Down", true)]
    [InlineData(null, "Pad:RightBumper", true)]
    [InlineData("Key:X", "Key:X", true)]
    [InlineData("Key:X", "Key:Q", false)]
    [InlineData("Key:X", "Wheel:Up", false)]
    [InlineData("Wheel:Down", "Wheel:Up", false)]
    public void The_switch_weapon_action_switches_and_a_control_taken_from_it_does_not(string? boundTo, string pressed, bool switches)
    {
        PlayerBody? player = null;
        using var w = KitWorld.Start(() => player = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.05f, 0f), 0f));
        var input = w.Runtime.GetSystem<InputSystem>()!;
        // Set replaces the whole default list: once Key:X is bound, Q and the wheel no longer
        // switch. A null row skips this and keeps the defaults.
        if (boundTo is not null) input.Bindings.Set(InputActions.SwitchWeapon, InputBinding.Parse(boundTo));
        // The first weapon must be in hand before its index is noted, or the opening draw could
        // pass for a switch.
        w.Seconds(1.5f);
        var inv = player!.GetComponentInChildren<WeaponInventory>()!;
        var first = inv.currentWeapon;

        w.Input.Hold(InputBinding.Parse(pressed), 0f);
        w.Seconds(1.5f);
        Assert.Equal(switches, inv.currentWeapon != first);
    }
}
