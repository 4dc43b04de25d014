using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.SquadAi;

/// <summary>
/// The team look of a bot and its "marked" look (a respawned bot glows in its team colour for a while). The
/// renderers of the bot's figure keep their own materials; the marked look swaps them for one glowing material.
/// Under a colour-blind preset the team parts (shirt, trousers, helmet) and the glow take the team's colour
/// from <see cref="MeaningColors"/>; without one they keep the designed looks.
/// </summary>
public sealed class BotLook : Behaviour
{
    public static readonly CharacterLook Blue = new(new Color(0.2f, 0.34f, 0.68f), new Color(0.15f, 0.19f, 0.32f), new Color(0.7f, 0.54f, 0.42f), new Color(0.16f, 0.3f, 0.62f), new Color(0.1f, 0.1f, 0.11f));
    public static readonly CharacterLook Red = new(new Color(0.66f, 0.18f, 0.14f), new Color(0.3f, 0.14f, 0.12f), new Color(0.72f, 0.55f, 0.43f), new Color(0.55f, 0.1f, 0.08f), new Color(0.1f, 0.1f, 0.11f));

    public static CharacterLook Of(SquadTeam team) => team == SquadTeam.Red ? Red : Blue;

    /// <summary>The team's look under the colour preset in use.</summary>
    public static CharacterLook LookNow(SquadTeam team)
    {
        var designed = Of(team);
        if (MeaningColors.Preset == ColorPreset.None) return designed;
        var c = MeaningColors.Of(RoleOf(team));
        return designed with { Shirt = c, Trousers = Scale(c, 0.45f), Helmet = Scale(c, 0.85f) };
    }

    /// <summary>The team's glow (colour and emission) under the colour preset in use.</summary>
    public static (Color Color, Color Emission) GlowNow(SquadTeam team)
    {
        if (MeaningColors.Preset == ColorPreset.None)
            return team == SquadTeam.Red
                ? (new Color(1f, 0.35f, 0.25f), new Color(0.6f, 0.2f, 0.15f))
                : (new Color(0.35f, 0.6f, 1f), new Color(0.2f, 0.36f, 0.6f));
        var c = MeaningColors.Of(RoleOf(team));
        var glow = new Color(c.R + (1f - c.R) * 0.35f, c.G + (1f - c.G) * 0.35f, c.B + (1f - c.B) * 0.35f);
        return (glow, Scale(glow, 0.6f));
    }

    public static ColorRole RoleOf(SquadTeam team) => team == SquadTeam.Red ? ColorRole.TeamRed : ColorRole.TeamBlue;

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public SquadTeam team;
    public Material? markedMaterial;

    private readonly List<(MeshRenderer renderer, Material[] own)> parts = new();
    private double markedUntil = double.NaN;
    private int colorsSeen = -1;

    public bool IsMarked { get; private set; }

    protected override void OnLoad()
    {
        parts.Clear();
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.GameObject.Name == "Muzzle Flash") continue;
            parts.Add((r, r.Materials.ToArray()));
        }
        markedMaterial ??= new Material { Name = "marked " + team };
        Recolour();
    }

    /// <summary>Paints the team parts and the glow in the colours of the preset in use.</summary>
    private void Recolour()
    {
        colorsSeen = MeaningColors.Version;
        var look = LookNow(team);
        foreach (var (_, own) in parts)
            foreach (var m in own)
                m.Color = m.Name switch
                {
                    "shirt" => look.Shirt,
                    "trousers" => look.Trousers,
                    "helmet" => look.Helmet,
                    _ => m.Color,
                };
        PaintGlow();
    }

    private void PaintGlow()
    {
        if (markedMaterial is not { } m) return;
        (m.Color, m.Emission) = GlowNow(team);
    }

    protected override void OnEnable()
    {
        if (colorsSeen >= 0 && colorsSeen != MeaningColors.Version) Recolour();
    }

    /// <summary>Wears the marked look (true) or the team look (false).</summary>
    public void SetMarked(bool on)
    {
        IsMarked = on;
        markedUntil = double.NaN;
        if (on) PaintGlow();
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
        if (colorsSeen != MeaningColors.Version) Recolour();
        if (!double.IsNaN(markedUntil) && Time.Now >= markedUntil) SetMarked(false);
    }
}
