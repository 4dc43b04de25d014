using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The settings card's pages: one shows at a time, its tab drawn as chosen; the first page shows whenever the card opens.</summary>
public sealed class SettingsTabs : Behaviour
{
    public GameObject[] pages = [];
    public Button[] tabs = [];
    public Color chosenColor = new(1f, 1f, 1f);
    public Color idleColor = new(0.55f, 0.55f, 0.55f);

    public int Shown { get; private set; }

    protected override void OnEnable() => ShowPage(0);

    public void ShowPage(int index)
    {
        if (index < 0 || index >= pages.Length) return;
        Shown = index;
        for (var i = 0; i < pages.Length; i++) pages[i].SetActive(i == index);
        OptionRow.Paint(tabs, index, chosenColor, idleColor);
    }
}
