namespace Dustline.Game;

/// <summary>
/// What <see cref="CashManager"/> needs of the menu: the refresh of the coin labels and level buttons,
/// and the message box. The menu script implements it; CashManager finds it among the live scene objects.
/// </summary>
public interface ICashView
{
    /// <summary>Refreshes the coin labels and the level buttons from the profile.</summary>
    void update_level_locked_status();

    /// <summary>Shows a text in the message box; it hides itself 2 s later.</summary>
    void ShowMessage(string message);
}
