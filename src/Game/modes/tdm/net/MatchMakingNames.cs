using Dustline.Engine;
using Dustline.Packages.Net;

namespace Dustline.Game;

/// <summary>
/// The match-making screen of a match with people in it: each place a person plays shows the person's name in
/// place of a shuffled face; the bots' places keep theirs.
/// </summary>
public static class MatchMakingNames
{
    /// <summary>A person's name: the gold of the player's own row.</summary>
    public static readonly Color PersonColor = new(1f, 0.8f, 0.25f);

    public static void Show(GameObject? screen, Roster roster)
    {
        if (screen is null) return;
        foreach (var e in roster.Entries)
        {
            var slot = screen.Transform.Find($"{(e.Team == NetTeam.Red ? "Red Team" : "Blue Team")}/Slot {e.Place}");
            if (slot is null || !e.Person) continue;
            if (slot.Find("Avatar") is { } face) face.GameObject.SetActive(false);
            if (slot.Find("Name")?.GameObject.GetComponent<Label>() is { } name)
            {
                name.Text = e.Name;
                name.FontSize = 40f;
                name.Color = PersonColor;
                if (name.GameObject.GetComponent<RectTransform>() is { } r) r.AnchoredPosition = new(0f, 20f);
            }
        }
    }

    /// <summary>The line under the screen's title.</summary>
    public static void SetStatus(GameObject? screen, string text)
    {
        if (screen?.Transform.Find("Status")?.GameObject.GetComponent<Label>() is { } status) status.Text = text;
    }
}
