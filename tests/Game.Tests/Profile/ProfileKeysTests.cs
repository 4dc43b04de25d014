/*
 * Guards the text of the profile's storage keys, since a changed or shared key would lose or mix
 * stored values. One test pins the exact spelling of five indexed families, and the other collects
 * the keys by reflection and looks for duplicates.
 */
using System.Reflection;

namespace Dustline.Game.Tests.Profile;

public sealed class ProfileKeysTests
{
    /// <summary>
    /// The two-digit row shows that the index is written in full, without padding.
    /// </summary>
    [Theory]
    [InlineData(0, "weapon0", "GunLockState0", "RangeUpgradePrice0", "fireratecount0", "reloadtime0")]
    [InlineData(3, "weapon3", "GunLockState3", "RangeUpgradePrice3", "fireratecount3", "reloadtime3")]
    [InlineData(12, "weapon12", "GunLockState12", "RangeUpgradePrice12", "fireratecount12", "reloadtime12")]
    public void Families_append_the_decimal_index_without_a_separator(int n, string weapon, string gun, string price, string count, string value)
    {
        Assert.Equal(weapon, ProfileKeys.Weapon(n));
        Assert.Equal(gun, ProfileKeys.GunLockState(n));
        Assert.Equal(price, ProfileKeys.RangeUpgradePrice(n));
        Assert.Equal(count, ProfileKeys.FireRateCount(n));
        Assert.Equal(value, ProfileKeys.ReloadTime(n));
    }

    [Fact]
    public void No_two_keys_are_the_same_text()
    {
        // Takes the public string constants, leaving out prefixes and the four that are excluded
        // by name. A new constant that is not a key has to join that list.
        var fixedKeys = typeof(ProfileKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f is { IsLiteral: true } && f.FieldType == typeof(string) && !f.Name.EndsWith("Prefix", StringComparison.Ordinal)
                        && f.Name is not (nameof(ProfileKeys.Unlocked) or nameof(ProfileKeys.True) or nameof(ProfileKeys.False) or nameof(ProfileKeys.LastRewardDateInitial)))
            .Select(f => (string)f.GetRawConstantValue()!);
        // A family is recognised by its shape alone: a public static method with one int parameter
        // that returns a string.
        var families = typeof(ProfileKeys).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.ReturnType == typeof(string) && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(int))
            .SelectMany(m => Enumerable.Range(0, 40).Select(n => (string)m.Invoke(null, [n])!));

        var all = fixedKeys.Concat(families).ToList();
        // Adding or removing a family changes this count on purpose, so the number must be updated
        // with it.
        Assert.Equal(14, families.Count() / 40); // weapon, GunLockState and the twelve upgrade families
        Assert.Empty(all.GroupBy(k => k, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key));
    }
}
