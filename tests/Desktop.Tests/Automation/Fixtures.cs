using Dustline.Engine;
using Dustline.Engine.Hosting;

namespace Dustline.Desktop.Tests.Automation;

/// <summary>A label that shows a prefix and a number, as a UI text would.</summary>
public sealed class ScoreLabel : Behaviour, ITextSource
{
    public string prefix = "Score: ";
    public int score;
    public string ShownText => prefix + score;
}

/// <summary>A scene script with fields of every kind the automation reads.</summary>
public sealed class Scoreboard : Behaviour
{
    public static int roundsPlayed = 7;
    public static string mode = "classic";

    public int kills = 3;
    public float accuracy = 0.3f;
    public bool finished;
    public string title = "Round 1";
    public GameObject? panel;
    public ScoreLabel? label;
    public Scoreboard? rival;

    public int framesSeen;

    public int Deaths { get; private set; } = 2;
    public int Broken => throw new InvalidOperationException("no deaths today");

    protected override void OnFrame() => framesSeen++;
}

/// <summary>A class-wide field on a class with no instance in any scene.</summary>
public static class MatchRules
{
    public static int target = 40;
}

/// <summary>Throws in the frame it is told to.</summary>
public sealed class FailingScript : Behaviour
{
    public int failAtFrame = -1;
    private int frames;

    protected override void OnFrame()
    {
        if (++frames == failAtFrame) throw new InvalidOperationException($"failed on frame {frames}");
    }
}

public static class TestGame
{
    /// <summary>Scene 0: a scoreboard with a panel and a label; scene 1: empty.</summary>
    public static HeadlessGame Start(int failAtFrame = -1)
    {
        var scenes = new SceneRegistry()
            .Add(0, "Arena", () =>
            {
                var board = new GameObject("Board").AddComponent<Scoreboard>();
                board.panel = new GameObject("Panel");
                board.label = new GameObject("Label", board.panel.Transform).AddComponent<ScoreLabel>();
                board.label.score = 3;
                if (failAtFrame > 0) new GameObject("Failing").AddComponent<FailingScript>().failAtFrame = failAtFrame;
            })
            .Add(1, "Empty", () => { });
        return HeadlessGame.Start(scenes, classWideAssemblies: [typeof(TestGame).Assembly]);
    }
}
