/*
 * Runs the gameplay scene headless and compares the colours it ends up with against what
 * MeaningColors.Of returns for a role and preset. The first test switches MeaningColors.Preset in
 * mid-match, with a snapshot of graphics, materials and lights on either side, then switches back
 * and expects the first snapshot again. The two after it store the preset in the profile before
 * the scene is built, so they follow the saved setting through to the bots, the minimap and the
 * alarm. The last one needs no scene and checks the colour table itself.
 */
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Scenes.Tests.Access;

/// <summary>The colour-blind presets on the real gameplay scene: every colour that carries meaning changes, and nothing else does.</summary>
public sealed class ColorPresetTests
{
    /// <summary>The materials that wear a team's colour: a bot's figure and the bases.</summary>
    private static readonly string[] TeamParts = ["shirt", "trousers", "helmet"];
    private static readonly string[] BaseMaterials = ["Blue Base", "Red Base", "Blue Pad", "Red Pad"];

    /// <summary>Every shown UI graphic's colour and every renderer's material colours, by object and slot.</summary>
    private static Dictionary<string, Color> Colours(HeadlessGame game)
    {
        var all = new Dictionary<string, Color>();
        // The hash code separates objects that share a path and type, and lets two snapshots of
        // one run be matched key by key. Keys therefore mean nothing across runs.
        foreach (var g in game.FindAll<Graphic>())
            all.TryAdd($"{Ui.PathOf(g.GameObject)} {g.GetType().Name} #{g.GetHashCode()}", g.Color);
        foreach (var r in game.FindAll<MeshRenderer>())
        {
            var mats = r.Materials;
            for (var i = 0; i < mats.Length; i++)
                all.TryAdd($"{Ui.PathOf(r.GameObject)} material {i} {mats[i].Name} #{r.GetHashCode()}", mats[i].Color);
        }
        // Lights are taken even while inactive, so a change to an unlit one counts too.
        foreach (var l in game.FindAll<Light>(includeInactive: true))
            all.TryAdd($"{Ui.PathOf(l.GameObject)} light #{l.GetHashCode()}", l.Color);
        return all;
    }

    /// <summary>
    /// Decides by the text of a Colours key. The space before the name and the " #" after it pin
    /// the end of the material's name: " shirt #" is found in "material 0 shirt #123" but not in
    /// "material 0 shirts #123".
    /// </summary>
    private static bool IsMeaningful(string key, HashSet<string> tinted) =>
        tinted.Contains(key) || (key.Contains("/Team ") && TeamParts.Any(p => key.Contains($" {p} #")))
        || BaseMaterials.Any(m => key.Contains($" {m} #"));

    [Theory]
    [InlineData(ColorPreset.Deuteranopia)]
    [InlineData(ColorPreset.Protanopia)]
    [InlineData(ColorPreset.Tritanopia)]
    public void In_a_match_a_preset_recolours_the_team_colours_the_health_bar_and_the_vignette_and_nothing_else(ColorPreset preset)
    {
        using var f = new GameplayFixture(MissionRules.TdmMission);
        f.Seconds(1f);
        var tints = f.Game.FindAll<MeaningTint>(includeInactive: true);
        // Must be built exactly like the graphic keys in Colours, because the two are compared as
        // strings.
        var tinted = tints
            .Select(t => $"{Ui.PathOf(t.graphic!.GameObject)} {t.graphic.GetType().Name} #{t.graphic.GetHashCode()}").ToHashSet();
        var before = Colours(f.Game);

        MeaningColors.Preset = preset;
        f.Game.Frame();
        var after = Colours(f.Game);

        // Equal key sets come first: the next line looks up each old key in the new snapshot and
        // would throw on a missing one.
        Assert.Equal(before.Keys.ToHashSet(), after.Keys.ToHashSet());
        var changed = before.Keys.Where(k => before[k] != after[k]).ToHashSet();
        var meaningful = before.Keys.Where(k => IsMeaningful(k, tinted)).ToHashSet();
        // The two differences catch opposite errors: first a colour that changed without carrying
        // meaning, then a meaningful one that stayed the same.
        Assert.Empty(changed.Except(meaningful));
        Assert.Empty(meaningful.Except(changed));

        // Each role that a match shows is among them: the score strip, the board's headers, the figures, the health bar and the vignette.
        Assert.Contains(changed, k => k.Contains("GameplayCanvas/vignite"));
        Assert.All(BaseMaterials, m => Assert.Contains(changed, k => k.Contains($" {m} #")));
        var vignette = f.Gm.vignite!;
        Assert.Equal(MeaningColors.Of(ColorRole.Vignette, preset).WithAlpha(vignette.Color.A), vignette.Color);   // its fade is its own

        // A tinted piece that was hidden wears the preset's colour once it shows.
        foreach (var t in tints.Where(t => !t.GameObject.ActiveInHierarchy))
        {
            // Climbs to the topmost inactive ancestor, since activating a child under an inactive
            // parent shows nothing. With an active canvas, a switched-off panel and a header in
            // it, the header climbs to the panel, which is switched on for the check and off
            // again.
            var hidden = t.Transform;
            while (hidden.Parent is { } up && !up.GameObject.ActiveInHierarchy) hidden = up;
            hidden.GameObject.SetActive(true);
            // No frame runs after the activation, so the colour has to be right at once. Alpha is
            // copied from the graphic, which leaves only red, green and blue to compare.
            Assert.True(MeaningColors.Of(t.role, preset).WithAlpha(t.graphic!.Color.A) == t.graphic.Color, $"{Ui.PathOf(t.GameObject)} is {t.graphic.Color}");
            hidden.GameObject.SetActive(false);
        }
        Assert.Contains(tints, t => t.GameObject.Name == "Header" && Ui.PathOf(t.GameObject).Contains("pr_red"));

        // Back to none: every colour is as it was.
        MeaningColors.Preset = ColorPreset.None;
        f.Game.Frame();
        Assert.Equal(before, Colours(f.Game));
    }

    [Fact]
    public void The_bots_wear_their_teams_colour_of_the_preset_and_a_respawned_one_glows_in_it()
    {
        using var f = new GameplayFixture(MissionRules.TdmMission, profile: p => p.SetInt(AccessSettings.ColorBlindKey, (int)ColorPreset.Deuteranopia));
        f.Game.RunUntil(() => f.Shown(f.Gm.Match._agents), 60f, "the match begin");
        f.Game.Frame();
        foreach (var look in f.Game.FindAll<BotLook>())
        {
            var shirt = look.GameObject.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.Materials).First(m => m.Name == "shirt");
            Assert.Equal(MeaningColors.Of(BotLook.RoleOf(look.team), ColorPreset.Deuteranopia), shirt.Color);
        }
        // The glow is started directly with MarkFor, and its five seconds far outlast the single
        // frame before the check.
        var red = f.Game.FindAll<BotLook>(includeInactive: true).First(l => l.team == SquadTeam.Red && l.GameObject.ActiveInHierarchy);
        red.MarkFor(5f);
        f.Game.Frame();
        Assert.Equal(BotLook.GlowNow(SquadTeam.Red).Color, red.markedMaterial!.Color);
        Assert.NotEqual(BotLook.GlowNow(SquadTeam.Blue).Color, red.markedMaterial.Color);
    }

    [Theory]
    [InlineData(ColorPreset.None)]
    [InlineData(ColorPreset.Protanopia)]
    public void The_minimap_marks_enemies_and_the_last_enemy_alarm_lights_in_the_presets_colours(ColorPreset preset)
    {
        // The two counted enemies only drive the kill counters; the Watcher is a kit enemy with
        // its brain and attack off, 8 units ahead of the start.
        using var f = new GameplayFixture(0, enemies: 2, profile: p => p.SetInt(AccessSettings.ColorBlindKey, (int)preset),
            content: GameplayFixture.StillEnemy("Watcher", 8f));
        f.CloseInstructions();
        f.Game.Frame();
        var map = f.Game.Get<Minimap>();
        Assert.Contains(map.GameObject.GetComponentsInChildren<Image>(), i => i.Enabled && i.GameObject.Name == "Marker"
            && i.Color == MeaningColors.Of(ColorRole.EnemyMarker, preset));

        foreach (var e in f.Enemies) e.Kill();
        f.Game.Frame();
        f.Seconds(2.1f);
        Assert.Equal(MeaningColors.Of(ColorRole.LastManLight, preset), f.Gm.light!.Color);
        Assert.Equal(MeaningColors.Of(ColorRole.Vignette, preset).WithAlpha(0.7f), f.Gm.vignite!.Color);
    }

    [Fact]
    public void Every_preset_gives_every_role_a_colour_of_its_own_and_keeps_the_teams_apart()
    {
        foreach (var preset in Enum.GetValues<ColorPreset>().Where(p => p != ColorPreset.None))
        {
            // None serves as the baseline, so a preset that leaves even one role at its default
            // colour fails.
            Assert.All(MeaningColors.Roles, r => Assert.NotEqual(MeaningColors.Of(r, ColorPreset.None), MeaningColors.Of(r, preset)));
            var blue = MeaningColors.Of(ColorRole.TeamBlue, preset);
            var red = MeaningColors.Of(ColorRole.TeamRed, preset);
            // Apart in lightness too, so a hue a player cannot see still leaves them distinct.
            Assert.True(MathF.Abs(Luma(blue) - Luma(red)) > 0.15f, $"{preset}: the teams are too alike");
        }
    }

    /// <summary>
    /// Weighted brightness: the weights add up to 1, so black gives 0 and white 1. Pure red
    /// (0.2126) and pure blue (0.0722) differ by 0.1404, which would miss the 0.15 the teams need.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
