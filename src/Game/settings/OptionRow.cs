using Dustline.Engine;

namespace Dustline.Game;

/// <summary>A row of buttons of which one is the chosen option: its face drawn in the chosen colour, the others idle.</summary>
public sealed class OptionRow : Behaviour
{
    public Button[] options = [];
    public Color chosenColor = new(1f, 1f, 1f);
    public Color idleColor = new(0.55f, 0.55f, 0.55f);

    public int Chosen { get; private set; } = -1;

    public void Show(int index)
    {
        Chosen = index;
        for (var i = 0; i < options.Length; i++)
            if (options[i].TargetGraphic is { } face) face.Color = i == index ? chosenColor : idleColor;
    }
}
