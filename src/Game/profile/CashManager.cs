using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The coin class of the menu scene. It holds no balance of its own: the balance is always the
/// <see cref="ProfileKeys.Cash"/> key, read and written at the moment of use. Note the names:
/// <see cref="CashDebit"/> adds coins, <see cref="CreditCash"/> spends them.
/// </summary>
public class CashManager : Behaviour
{
    public const string NotEnoughCashMessage = "Not have enough cash";

    /// <summary>The live instance; a newer one replaces it.</summary>
    public static CashManager? Instance;

    protected override void OnStart()
    {
        if (Instance.Alive() && Instance != this) Destroy(Instance);
        Instance = this;
    }

    /// <summary>The coin balance.</summary>
    public int CheckCash() => CashBook.Balance;

    /// <summary>Adds <paramref name="amount"/> coins, saves the profile and refreshes the menu.</summary>
    public void CashDebit(int amount)
    {
        CashBook.Add(amount);
        Prefs.Save();
        RefreshMenu();
    }

    /// <summary>
    /// Spends <paramref name="amount"/> coins and saves the profile when the balance covers it; otherwise
    /// spends nothing and shows <see cref="NotEnoughCashMessage"/>. The menu is refreshed either way.
    /// </summary>
    public void CreditCash(int amount)
    {
        var balance = CheckCash();
        if (amount <= balance)
        {
            CashBook.Add(-(long)amount);
            Prefs.Save();
        }
        else
        {
            Objects.FindOfType<ICashView>()?.ShowMessage(NotEnoughCashMessage);
        }
        RefreshMenu();
    }

    private static void RefreshMenu() => Objects.FindOfType<ICashView>()?.update_level_locked_status();
}
