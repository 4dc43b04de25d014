using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>
/// Paints the team bases' materials (walls, pads) in their team's colour of the colour-blind preset in use, and
/// back to their designed colours and textures without one. The materials are painted in place, so every wall
/// and baked cell drawn with them follows.
/// </summary>
public sealed class TeamBaseColors : Behaviour
{
    private readonly List<(Material material, SquadTeam team, Color color, TextureRecipe? texture)> parts = new();
    private int seen = -1;

    /// <summary>Adds a material with the colour and texture it was designed with.</summary>
    public void Add(Material material, SquadTeam team, Color designedColor, TextureRecipe? designedTexture)
    {
        parts.Add((material, team, designedColor, designedTexture));
        seen = -1;
    }

    protected override void OnLoad() => Paint();

    protected override void OnFrame()
    {
        if (seen != MeaningColors.Version) Paint();
    }

    private void Paint()
    {
        seen = MeaningColors.Version;
        var designed = MeaningColors.Preset == ColorPreset.None;
        foreach (var (m, team, color, texture) in parts)
        {
            if (designed)
            {
                m.Color = color;
                m.Texture = texture;
                continue;
            }
            var c = MeaningColors.Of(BotLook.RoleOf(team));
            if (texture is null)
            {
                // A pad: the team colour toned down toward grey, as the designed pads are.
                m.Color = new Color(c.R + (0.5f - c.R) * 0.45f, c.G + (0.5f - c.G) * 0.45f, c.B + (0.5f - c.B) * 0.45f, color.A);
                continue;
            }
            m.Color = c.WithAlpha(color.A);
            m.Texture = texture with { ColorA = Scale(c, 1.08f), ColorB = Scale(c, 0.88f) };
        }
    }

    private static Color Scale(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k));
}
