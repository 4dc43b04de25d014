using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The one writer of the coin balance, the profile's <see cref="ProfileKeys.Cash"/> key: mission results,
/// rewards, the coin class and the store all pay and spend through it.
/// </summary>
public static class CashBook
{
    /// <summary>The coin balance.</summary>
    public static int Balance => Prefs.GetInt(ProfileKeys.Cash, 0);

    /// <summary>Adds <paramref name="amount"/> (a negative amount spends); the balance never goes below 0 nor wraps past the largest int.</summary>
    public static void Add(long amount) =>
        Prefs.SetInt(ProfileKeys.Cash, (int)Math.Clamp(Balance + amount, 0L, int.MaxValue));
}
