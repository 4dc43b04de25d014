using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The one-time registration: name and age, or a skip. The gender choice is not stored.</summary>
public class UserRegistration : Behaviour
{
    public const string EmptyFieldMessage = "Name or Age Can't be Empty";

    public TextInput userName = null!;
    public TextInput userAge = null!;
    public ToggleGroup? Gender;
    public GameObject UserRegistrationPanel = null!;

    protected override void OnStart() => UserRegistrationPanel.SetActive(Prefs.GetInt(ProfileKeys.User, 0) == 0);

    /// <summary>Stores both fields trimmed; with both filled the panel closes and registration is done.</summary>
    public void SubmitUserData()
    {
        var name = userName.Text.Trim();
        var age = userAge.Text.Trim();
        Prefs.SetString(ProfileKeys.UserName, name);
        Prefs.SetString(ProfileKeys.UserAge, age);
        if (name.Length == 0 || age.Length == 0)
        {
            Menu?.ShowMessage(EmptyFieldMessage);
        }
        else
        {
            UserRegistrationPanel.SetActive(false);
            Prefs.SetInt(ProfileKeys.User, 1);
        }
        Prefs.Save();
        Menu?.update_level_locked_status();
    }

    public void SkipRegistration()
    {
        UserRegistrationPanel.SetActive(false);
        Prefs.SetInt(ProfileKeys.User, 1);
    }

    private static ICashView? Menu => Objects.FindOfType<ICashView>(includeInactive: true);
}
