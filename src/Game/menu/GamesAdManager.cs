using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Tiles of the maker's other games, one shown at a time, taking turns every <see cref="SwipeDuration"/> seconds.</summary>
public class GamesAdManager : Behaviour
{
    private const float FirstTurnSeconds = 3f;

    public List<GameObject> GameItems = new();
    public int SwipeDuration = 3;
    public int Gameindex;

    protected override void OnStart()
    {
        if (GameItems.Count == 0) return;
        Gameindex = Rand.Range(0, GameItems.Count);
        ShowOnly(Gameindex);
        InvokeRepeating(nameof(UpdateGameLinks), FirstTurnSeconds, Math.Max(1, SwipeDuration));
    }

    /// <summary>The next tile, back to the first after the last.</summary>
    public void UpdateGameLinks()
    {
        if (GameItems.Count == 0) return;
        Gameindex = (Gameindex + 1) % GameItems.Count;
        ShowOnly(Gameindex);
    }

    /// <summary>Opens a promoted game's link (a button's designer-set argument).</summary>
    public void OpenLink(string _gameLink) => App.OpenLink(_gameLink);

    private void ShowOnly(int index)
    {
        for (var i = 0; i < GameItems.Count; i++) GameItems[i]?.SetActive(i == index);
    }
}
