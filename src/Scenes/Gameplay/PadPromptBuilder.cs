using System.Numerics;
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>Pad button prompts for a panel: a row of button marks with what each does, shown while a pad is in use.</summary>
public static class PadPromptBuilder
{
    private static readonly Color ButtonA = new(0.24f, 0.7f, 0.3f), ButtonB = new(0.82f, 0.25f, 0.22f);

    /// <summary>Adds an "A SELECT" prompt, and "B <paramref name="back"/>" when B does something on this panel.</summary>
    public static void Add(Transform panel, Vector2 position, string? back)
    {
        var holder = Ui.Element(panel, "PadPrompts", position, new Vector2(600f, 60f)).Transform;
        var row = Ui.Element(holder, "Row", Vector2.Zero, new Vector2(600f, 60f)).GameObject;
        var wide = back is not null;
        Mark(row.Transform, "A", ButtonA, "SELECT", wide ? -150f : 0f);
        if (back is not null) Mark(row.Transform, "B", ButtonB, back, 150f);
        holder.GameObject.AddComponent<PadPrompt>().row = row;
    }

    private static void Mark(Transform row, string letter, Color color, string action, float x)
    {
        var mark = Ui.Panel(row, "Button " + letter, color, new Vector2(x - 70f, 0f), new Vector2(50f, 50f));
        mark.RaycastTarget = false;
        Ui.Label(mark.Transform, "Letter", letter, 32f, Vector2.Zero, new Vector2(50f, 50f), TextAlign.MiddleCenter);
        Ui.Label(row, "Does " + letter, action, 30f, new Vector2(x + 55f, 0f), new Vector2(180f, 50f), TextAlign.MiddleLeft);
    }
}
