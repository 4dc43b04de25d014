using Dustline.Game;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>The store's upgrade panel while the player moves between weapons, pressed as a player presses.</summary>
public class StoreUpgradePanelTests
{
    [Fact]
    public void The_upgrade_panel_follows_the_weapon_on_show_and_never_charges_past_a_cap_or_for_a_weapon_not_owned()
    {
        using var run = MenuRun.Start(p =>
        {
            p.SetInt("cash", 20_000);
            p.SetString("weapon1", "unlocked");
            p.SetString("weapon2", "unlocked");
            p.SetInt("rangecount1", 3);
            p.SetFloat("RangeUpgradePrice1", 4000f);
        });
        var store = NewWeaponManger.instance!;
        run.Press("MainMenu.showStorePanel");
        run.Press("NewWeaponManger.SelectWeapon", 1);
        run.Press("NewWeaponManger.ClickOnUpgradButton");
        var panel = Dustline.Engine.GameObject.Find("MenuCanvas/StorePanel/Upgrade panel")!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal("4000", store.RangeUpgradePriceText.Text);
        Assert.False(run.CanClick("NewWeaponManger.UpgradeWeaponRange"));   // weapon 1's range is at its cap

        // The arrow to weapon 2, owned: the panel now shows and sells weapon 2's upgrades.
        run.Press("NewWeaponManger.ShowNextWeapon");
        Assert.True(panel.ActiveSelf);
        Assert.Equal("500", store.RangeUpgradePriceText.Text);
        run.Press("NewWeaponManger.UpgradeWeaponRange");
        Assert.Equal((19_500, 1, 0), (run.Prefs.GetInt("cash"), run.Prefs.GetInt("rangecount2"), run.Prefs.GetInt("rangecount3")));
        Assert.Equal(3, run.Prefs.GetInt("rangecount1"));
        run.Seconds(2.1f);

        // The strip's card of weapon 3, not owned: the panel closes and no upgrade can be bought.
        run.Press("NewWeaponManger.SelectWeapon", 3);
        Assert.False(panel.ActiveSelf);
        foreach (var h in new[] { "UpgradeWeaponRange", "UpgradeWeaponDamage", "UpgradeWeaponFireRate", "UpgradeWeaponReloadTime" })
            Assert.False(run.CanClick("NewWeaponManger." + h), h);
        Assert.Equal(19_500, run.Prefs.GetInt("cash"));
    }

    [Fact]
    public void Presses_during_the_celebrations_stop_at_the_cap()
    {
        using var run = MenuRun.Start(p => { p.SetInt("cash", 20_000); p.SetString("weapon1", "unlocked"); });
        run.Press("MainMenu.showStorePanel");
        run.Press("NewWeaponManger.SelectWeapon", 1);
        run.Press("NewWeaponManger.ClickOnUpgradButton");
        for (var i = 0; i < 5; i++) run.Press("NewWeaponManger.UpgradeWeaponFireRate");
        run.Seconds(2.1f);
        Assert.Equal((2, 20_000 - 1500), (run.Prefs.GetInt("fireratecount1"), run.Prefs.GetInt("cash")));
        Assert.False(run.CanClick("NewWeaponManger.UpgradeWeaponFireRate"));
    }
}
