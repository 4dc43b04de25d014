using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using static Dustline.Scenes.MenuUi;

namespace Dustline.Scenes;

public static partial class MenuScene
{
    /// <summary>Matches the join screen lists at once.</summary>
    public const int JoinRows = 5;

    /// <summary>
    /// The join screen, over the mode choice (which stays open beneath it): the matches found on the local
    /// network, and an address and port to type.
    /// </summary>
    private static void JoinScreen(GameObject managers, MainMenu menu, List<Label> coins)
    {
        var screen = Screen(menu.modeSelectionPanel.Transform, "JoinPanel", active: false);
        var join = managers.AddComponent<ClientJoinMenu>();
        join.joinPanel = screen;
        var t = screen.Transform;
        Cover(t, "Shade", Palette.Ink.WithAlpha(0.9f));
        Header(t, "JOIN A MATCH", coins, back: b => b.On<ClientJoinMenu>(nameof(ClientJoinMenu.HideJoin)));

        var card = Card(t, "Card", Centre, new Vector2(0f, -20f), new Vector2(1300f, 780f));
        var c = card.Transform;
        Heading(c, "Title", "MATCHES ON THIS NETWORK", Palette.Body, Top, new Vector2(0f, -40f), new Vector2(1200f, 50f), pivot: Top);
        join.statusText = Text(c, "Status", "", Palette.Small, Top, new Vector2(0f, -100f), new Vector2(1200f, 40f), color: Palette.TextDim);
        join.rows = new GameObject?[JoinRows];
        join.rowTexts = new Label?[JoinRows];
        for (var i = 0; i < JoinRows; i++)
        {
            var row = Button(c, $"Match {i}", "", Top, new Vector2(0f, -180f - i * 90f), new Vector2(1200f, 76f), Weight.Quiet, 30f, pivot: Centre)
                .On<ClientJoinMenu>(nameof(ClientJoinMenu.JoinFound), i);
            join.rowTexts[i] = LabelOf(row);
            join.rows[i] = row.GameObject;
            row.GameObject.SetActive(false);
        }
        Text(c, "Address caption", "OR TYPE AN ADDRESS AND PORT", Palette.Small, BottomLeft, new Vector2(50f, 150f), new Vector2(700f, 36f),
            TextAlign.MiddleLeft, Palette.TextDim).RectTransform.Pivot = new Vector2(0f, 0.5f);
        var field = Ui.TextInput(c, "Address", new Vector2(50f, 80f), new Vector2(760f, 76f), "192.168.1.20:47650", 64, BottomLeft);
        field.RectTransform.Pivot = new Vector2(0f, 0.5f);
        join.addressField = field;
        Button(c, "Join", "JOIN", BottomRight, new Vector2(-50f, 80f), new Vector2(360f, 90f), Weight.Primary, 40f, pivot: new Vector2(1f, 0.5f))
            .On<ClientJoinMenu>(nameof(ClientJoinMenu.JoinTyped));
    }

    /// <summary>
    /// The multiplayer card's other ways in: host the match for people on the network (the card's own match, with
    /// its port open), or join a match someone hosts.
    /// </summary>
    private static void JoinButton(Transform modeScreen)
    {
        var card = modeScreen.Find("MULTIPLAYER") ?? throw new InvalidOperationException("No multiplayer card");
        Button(card, "Host", "HOST", Top, new Vector2(-92f, -60f), new Vector2(170f, 70f), Weight.Secondary, 32f, pivot: Centre)
            .On<ClientJoinMenu>(nameof(ClientJoinMenu.HostCardMatch));
        Button(card, "Join", "JOIN", Top, new Vector2(92f, -60f), new Vector2(170f, 70f), Weight.Secondary, 32f, pivot: Centre)
            .On<ClientJoinMenu>(nameof(ClientJoinMenu.ShowJoin));
    }
}
