/*
 * Drives the store's public methods as the buttons would and checks preferences, labels, bars and
 * messages afterwards. Each test starts its own StoreFixture with the coins and "weaponN" keys it
 * needs, so no state passes between tests. Purchases and equipping take effect at once, while
 * upgrades also start a timed celebration, so those tests move the scene's clock on with
 * Scene.Seconds before they look at buttons and effects. Upgrade prices start at 500 and double
 * with each sale.
 */
using Dustline.Engine;

namespace Dustline.Game.Tests.Store;

/// <summary>The weapon store on a small scene of three weapons: what is on show, buying, equipping and the upgrades.</summary>
public class WeaponStoreTests
{
    [Fact]
    public void A_fresh_profile_shows_weapon_0_locked_with_its_buy_button_and_first_upgrades_at_500()
    {
        using var f = StoreFixture.Start();
        var s = f.Store;
        Assert.Equal(0, s.currentWeapon);
        Assert.Equal([true, false, false], s.weapons.Select(w => w.weaponObj.ActiveSelf));
        // Scout costs 0 and still reads Locked: ownership comes from the "weapon0" key, not from
        // the price.
        Assert.Equal(["Locked", "Locked", "Locked"], f.Statuses);
        Assert.Equal(["Scout", "Viper", "Falcon"], s.weaponName.Select(l => l.Text));
        Assert.True(f.Shown(s.btnBuy));
        Assert.False(f.Shown(s.btnSelect));
        Assert.False(f.Shown(s.btnUpgrade));
        Assert.Equal(0.4f, s.weaponRange.Value);
        // The bar shows 2 minus the fire rate, so a lower number gives a longer bar: 2 - 1.3 =
        // 0.7.
        Assert.Equal(2f - 1.3f, s.weaponFirerate.Value, 5);
        s.UpdateCurrentUpgradePrices();
        Assert.Equal(["500", "500", "500", "500"],
            new[] { s.RangeUpgradePriceText, s.ReloadTimeUpgradePriceText, s.DamageUpgradePriceText, s.FireRateUpgradePriceText }.Select(l => l.Text));
    }

    /// <summary>
    /// The two rows sit on either side of Viper's price of 1000: an equal balance buys it and
    /// leaves 0, one coin less buys nothing and stays whole.
    /// </summary>
    [Theory]
    [InlineData(1000, true, 0)]
    [InlineData(999, false, 999)]
    public void A_purchase_needs_a_balance_of_at_least_the_price(int balance, bool bought, int left)
    {
        using var f = StoreFixture.Start(p => p.SetInt("cash", balance));
        f.Store.ShowNextWeapon();
        f.Store.PurchaseWeapon();
        Assert.Equal(left, f.Cash);
        Assert.Equal(bought ? "unlocked" : "", f.Prefs.GetString("weapon1"));
        Assert.Equal(bought, f.Prefs.HasKey("weaponunlocked"));
        Assert.Equal(bought ? "Purchase Complete!" : "Not have enough coins!", f.Menu.Messages.Last());
        Assert.Equal(bought ? "Owned" : "Locked", f.Statuses[1]);
        Assert.Equal(!bought, f.Shown(f.Store.btnBuy));
        Assert.Equal(bought, f.Shown(f.Store.btnSelect));
    }

    [Fact]
    public void After_a_purchase_the_upgrade_button_shows_once_the_weapon_is_put_on_show_again_at_the_price_0()
    {
        using var f = StoreFixture.Start(p => p.SetInt("cash", 5000));
        var s = f.Store;
        s.ShowNextWeapon();
        s.PurchaseWeapon();
        Assert.False(f.Shown(s.btnUpgrade));
        // The purchase itself leaves the upgrade button hidden. Stepping to Falcon and back puts
        // Viper on show again, and that is when its ownership brings the button up and turns the
        // price label to 0.
        s.ShowNextWeapon();
        s.ShowPreviousWeapon();
        Assert.True(f.Shown(s.btnUpgrade));
        Assert.Equal("0", s.weaponPrice.Text);
    }

    [Fact]
    public void The_list_does_not_wrap_at_either_end()
    {
        using var f = StoreFixture.Start();
        var s = f.Store;
        s.ShowPreviousWeapon();
        Assert.Equal(0, s.currentWeapon);
        s.ShowNextWeapon();
        s.ShowNextWeapon();
        // One step more than the list allows: the index goes 0, 1, 2 and then stays at 2.
        s.ShowNextWeapon();
        Assert.Equal(2, s.currentWeapon);
        Assert.Equal([false, false, true], s.weapons.Select(w => w.weaponObj.ActiveSelf));
    }

    [Fact]
    public void Equipping_marks_the_weapon_equiped_also_as_the_last_of_the_list_and_a_second_equip_says_so()
    {
        using var f = StoreFixture.Start(p =>
        {
            p.SetString("weapon0", "unlocked");
            p.SetString("weapon2", "unlocked");
        });
        var s = f.Store;
        // No "equipedWeapon" key is set here, and weapon 0 counts as the equipped one as soon as
        // it is owned.
        Assert.Equal(["Equiped", "Locked", "Owned"], f.Statuses);
        s.ShowNextWeapon();
        s.ShowNextWeapon();
        s.EquipWeapon();
        Assert.Equal(2, f.Prefs.GetInt("equipedWeapon"));
        // The mark moves rather than adds up: Scout falls back to Owned when Falcon, at the last
        // index, is equipped.
        Assert.Equal(["Owned", "Locked", "Equiped"], f.Statuses);
        s.EquipWeapon();
        Assert.Equal(["Weapon Equiped!", "Weapon Already Equiped!"], f.Menu.Messages);
    }

    /// <summary>
    /// The three sales cost 500 + 1000 + 2000 = 3500, which leaves 500 of 4000 and a next price of
    /// 4000.
    /// </summary>
    [Fact]
    public void Three_range_upgrades_cost_3500_and_then_the_celebration_closes_the_range_button()
    {
        using var f = StoreFixture.Start(p =>
        {
            p.SetInt("cash", 4000);
            p.SetString("weapon0", "unlocked");
        });
        var s = f.Store;
        s.ClickOnUpgradButton();
        for (var i = 0; i < 3; i++)
        {
            s.UpgradeWeaponRange();
            // Runs past the end of the celebration, since the button is closed only then and not
            // at the press.
            f.Scene.Seconds(2.1f);
        }
        Assert.Equal(500, f.Cash);
        Assert.Equal(3, f.Prefs.GetInt("rangecount0"));
        Assert.Equal(4000f, f.Prefs.GetFloat("RangeUpgradePrice0"));
        Assert.Equal("4000", s.RangeUpgradePriceText.Text);
        Assert.Equal(0.4f + 0.3f, f.Prefs.GetFloat("range0"), 4);
        Assert.Equal(0.7f, s.UpgrweaponRange.Value, 4);
        Assert.False(s.btnUpgradeRange.Interactable);
        Assert.True(s.btnUpgradeDamge.Interactable);
    }

    /// <summary>
    /// Fire rate has a cap of two where range has three: 500 + 1000 uses up the 1500 coins, and the
    /// button is still open after the first sale.
    /// </summary>
    [Fact]
    public void Fire_rate_stops_after_two_upgrades_for_1500_coins()
    {
        using var f = StoreFixture.Start(p => { p.SetInt("cash", 1500); p.SetString("weapon0", "unlocked"); });
        var s = f.Store;
        s.UpgradeWeaponFireRate();
        f.Scene.Seconds(2.1f);
        Assert.True(s.btnUpgradeFirerate.Interactable);
        s.UpgradeWeaponFireRate();
        f.Scene.Seconds(2.1f);
        Assert.Equal(0, f.Cash);
        Assert.False(s.btnUpgradeFirerate.Interactable);
        Assert.Equal(2, f.Scene.Log.CountContaining("upgraded"));
    }

    /// <summary>
    /// The profile starts one short of the cap, with two range upgrades and a price of 2000. The
    /// first press reaches three. The second comes while the button is still open, and the 98000
    /// coins left would cover the price of 4000, so it is the count that stops the sale.
    /// </summary>
    [Fact]
    public void Within_the_celebration_a_second_press_past_the_cap_buys_nothing()
    {
        using var f = StoreFixture.Start(p =>
        {
            p.SetInt("cash", 100_000);
            p.SetString("weapon0", "unlocked");
            p.SetInt("rangecount0", 2);
            p.SetFloat("RangeUpgradePrice0", 2000f);
        });
        var s = f.Store;
        s.ClickOnUpgradButton();
        s.UpgradeWeaponRange();
        f.Scene.Seconds(1f);
        Assert.True(s.btnUpgradeRange.Interactable);
        s.UpgradeWeaponRange();
        Assert.Equal((3, 4000f), (f.Prefs.GetInt("rangecount0"), f.Prefs.GetFloat("RangeUpgradePrice0")));
        Assert.Equal(100_000 - 2000, f.Cash);
    }

    /// <summary>
    /// The balance is far above the price of 500, so only the missing "weapon0" key can be what
    /// refuses the four upgrades.
    /// </summary>
    [Fact]
    public void No_upgrade_is_sold_for_a_weapon_not_owned()
    {
        using var f = StoreFixture.Start(p => p.SetInt("cash", 100_000));
        var s = f.Store;
        s.UpgradeWeaponRange();
        s.UpgradeWeaponDamage();
        s.UpgradeWeaponFireRate();
        s.UpgradeWeaponReloadTime();
        Assert.Equal(100_000, f.Cash);
        Assert.DoesNotContain(new[] { "rangecount0", "damagecount0", "fireratecount0", "reloadtimecount0" }, f.Prefs.HasKey);
        Assert.False(s.UpgardedTextObj.ActiveSelf);
    }

    [Fact]
    public void An_upgrade_without_enough_coins_changes_no_key_but_refreshes_the_labels()
    {
        using var f = StoreFixture.Start(p => { p.SetInt("cash", 499); p.SetString("weapon0", "unlocked"); });
        var s = f.Store;
        s.UpgradeWeaponReloadTime();
        Assert.Equal("Not have enough coins", f.Menu.Messages.Single());
        Assert.Equal(499, f.Cash);
        Assert.False(f.Prefs.HasKey("reloadtimecount0"));
        Assert.False(f.Prefs.HasKey("ReloadTimeUpgradePrice0"));
        // The label was built with an empty text, so reading 500 here shows that the refused
        // upgrade wrote it.
        Assert.Equal("500", s.ReloadTimeUpgradePriceText.Text);
        Assert.False(s.UpgardedTextObj.ActiveSelf);
    }

    [Fact]
    public void A_damage_upgrade_stores_the_value_from_before_it_while_the_bar_grows_over_four_seconds()
    {
        using var f = StoreFixture.Start(p => { p.SetInt("cash", 500); p.SetString("weapon0", "unlocked"); });
        var s = f.Store;
        s.UpgradeWeaponDamage();
        Assert.Equal(0.3f, f.Prefs.GetFloat("damage0"), 5);
        // The image behind the bar marks the value before the upgrade, as a share of the bar: 0.3
        // / 1.2 = 0.25.
        Assert.Equal(0.3f / StoreFixture.BarMax, s.DFillImage.FillAmount, 4);
        Assert.True(s.Doutline.ActiveSelf && s.DblastEffe.ActiveSelf && s.UpgardedTextObj.ActiveSelf && s.FireworkEffect!.ActiveSelf);
        f.Scene.Seconds(2f);
        // Half way through the growth from 0.3 to 0.4. The wide range asks only that the bar is
        // moving and not there yet, whatever the exact frame times.
        Assert.InRange(s.weaponDamage.Value, 0.31f, 0.399f);
        Assert.False(s.Doutline.ActiveSelf || s.DblastEffe.ActiveSelf || s.UpgardedTextObj.ActiveSelf);
        f.Scene.Seconds(2.1f);
        Assert.Equal(0.4f, s.weaponDamage.Value, 4);
        Assert.Equal(0.3f, f.Prefs.GetFloat("damage0"), 5);
    }

    [Fact]
    public void The_end_of_the_first_of_two_celebrations_hides_the_shared_banner_and_its_own_outline()
    {
        using var f = StoreFixture.Start(p => { p.SetInt("cash", 5000); p.SetString("weapon0", "unlocked"); });
        var s = f.Store;
        s.UpgradeWeaponRange();
        f.Scene.Seconds(1f);
        s.UpgradeWeaponReloadTime();
        // The clock now stands at 2.1 seconds: the range celebration is over, the reload one is
        // 1.1 seconds in. The banner is shared, so the first end hides it for both, while each
        // outline waits for its own end.
        f.Scene.Seconds(1.1f);
        Assert.False(s.UpgardedTextObj.ActiveSelf);
        Assert.False(s.Routline.ActiveSelf);
        Assert.True(s.Rtoutline.ActiveSelf);
        f.Scene.Seconds(1f);
        Assert.False(s.Rtoutline.ActiveSelf);
    }
}
