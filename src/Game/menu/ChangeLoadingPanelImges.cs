using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The loading panel's picture, chosen at random when it loads; the last picture of the list is never chosen (unless it is the only one).</summary>
public class ChangeLoadingPanelImges : Behaviour
{
    public Image imgLoadingPanel = null!;
    public List<Sprite> ldSprites = new();

    protected override void OnLoad()
    {
        if (ldSprites.Count == 0) return;
        imgLoadingPanel.Sprite = ldSprites[Rand.Range(0, ldSprites.Count - 1)];
    }
}
