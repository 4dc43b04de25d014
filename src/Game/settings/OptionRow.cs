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
        Paint(options, index, chosenColor, idleColor);
    }

    /// <summary>Paints button <paramref name="chosen"/> of a row in <paramref name="chosenColor"/> and the others idle (none for -1).</summary>
    public static void Paint(Button[] buttons, int chosen, Color chosenColor, Color idleColor)
    {
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i].TargetGraphic is { } face) face.Color = i == chosen ? chosenColor : idleColor;
    }
}
