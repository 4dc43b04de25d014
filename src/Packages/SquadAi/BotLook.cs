using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.SquadAi;

/// <summary>
/// The team look of a bot and its "marked" look (a respawned bot glows in its team colour for a while). The
/// renderers of the bot's figure keep their own materials; the marked look swaps them for one glowing material.
/// </summary>
public sealed class BotLook : Behaviour
{
    public static readonly CharacterLook Blue = new(new Color(0.2f, 0.34f, 0.68f), new Color(0.15f, 0.19f, 0.32f), new Color(0.7f, 0.54f, 0.42f), new Color(0.16f, 0.3f, 0.62f), new Color(0.1f, 0.1f, 0.11f));
    public static readonly CharacterLook Red = new(new Color(0.66f, 0.18f, 0.14f), new Color(0.3f, 0.14f, 0.12f), new Color(0.72f, 0.55f, 0.43f), new Color(0.55f, 0.1f, 0.08f), new Color(0.1f, 0.1f, 0.11f));

    public static CharacterLook Of(SquadTeam team) => team == SquadTeam.Red ? Red : Blue;

    public SquadTeam team;
    public Material? markedMaterial;

    private readonly List<(MeshRenderer renderer, Material[] own)> parts = new();
    private double markedUntil = double.NaN;

    public bool IsMarked { get; private set; }

    protected override void OnLoad()
    {
        parts.Clear();
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.GameObject.Name == "Muzzle Flash") continue;
            parts.Add((r, r.Materials.ToArray()));
        }
        var c = team == SquadTeam.Red ? new Color(1f, 0.35f, 0.25f) : new Color(0.35f, 0.6f, 1f);
        markedMaterial ??= new Material(c) { Name = "marked " + team, Emission = new Color(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f) };
    }

    /// <summary>Wears the marked look (true) or the team look (false).</summary>
    public void SetMarked(bool on)
    {
        IsMarked = on;
        markedUntil = double.NaN;
        foreach (var (r, own) in parts)
        {
            if (!r.Alive()) continue;
            r.Materials = on ? Enumerable.Repeat(markedMaterial!, own.Length).ToArray() : own;
        }
    }

    /// <summary>Wears the marked look for <paramref name="seconds"/> of game time.</summary>
    public void MarkFor(float seconds)
    {
        SetMarked(true);
        markedUntil = Time.Now + seconds;
    }

    protected override void OnFrame()
    {
        if (!double.IsNaN(markedUntil) && Time.Now >= markedUntil) SetMarked(false);
    }
}
