/*
 * Ties EnemyHeathBar to an NpcBody and to a camera, and checks the fill, the facing and the
 * visibility of the bar. BarOver builds the same small hierarchy for both tests: a holder with the
 * component, a bar object below it that gets shown or hidden, and a fill image below that. One
 * test gives the bar a real enemy body, the other gives it none. Both switch the bar object on by
 * hand after the first frame, because the bar starts hidden.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game.Tests.Combat;

public class HealthBarTests
{
    /// <summary>
    /// Returns the bar object along with the component, since visibility is switched on that child
    /// and not on the holder. The body may be null.
    /// </summary>
    private static (EnemyHeathBar bar, GameObject barObj) BarOver(NpcBody? body, Transform parent)
    {
        var holder = new GameObject("Health Bar", parent);
        holder.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var barObj = new GameObject("Bar", holder.Transform);
        var fill = new GameObject("Fill", barObj.Transform).AddComponent<Image>();
        fill.FillMethod = FillMethod.Horizontal;
        var bar = holder.AddComponent<EnemyHeathBar>();
        bar.foregroundImage = fill;
        bar._cDamage = body;
        return (bar, barObj);
    }

    [Fact]
    public void The_bar_follows_the_bodys_hit_points_turns_to_the_camera_and_hides_when_they_are_gone()
    {
        EnemyHeathBar? bar = null;
        GameObject? barObj = null;
        NpcBrain? npc = null;
        using var game = CombatWorld.Start(() =>
        {
            var cam = new GameObject("Main Camera");
            cam.Transform.Position = new Vector3(10f, 2f, 0f);
            cam.AddComponent<Camera>();
            npc = KitBuilder.BuildNpc("Enemy", Vector3.Zero, 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
            (bar, barObj) = BarOver(npc.body, npc.Transform);
        });
        game.Frame();
        // With its brain off the enemy stays put, so only the damage changes the bar.
        npc!.Enabled = false;
        Assert.Equal(100f, bar!.maxHealth);
        Assert.False(barObj!.ActiveSelf); // hidden from scene start
        barObj.SetActive(true);
        npc.body!.ApplyDamage(25f, Vector3.Zero, Vector3.Zero, null, true, false);
        game.Frame();
        // currentHealth is a fraction of maxHealth: (100 - 25) / 100 = 0.75, the same value the
        // image fill uses.
        Assert.Equal(0.75f, bar.currentHealth, 3);
        Assert.Equal(0.75f, bar.foregroundImage!.FillAmount, 3);
        Assert.True(barObj.ActiveSelf);
        var toCamera = Vector3.Normalize(new Vector3(10f, 2f, 0f) - bar.Transform.Position);
        // A dot product above 0.999 allows about 2.5 degrees between the bar's forward and the
        // direction to the camera.
        Assert.True(Vector3.Dot(bar.Transform.Forward, toCamera) > 0.999f);
        npc.body.ApplyDamage(200f, Vector3.Zero, Vector3.Zero, null, true, false);
        game.Frame();
        Assert.False(barObj.ActiveSelf);
    }

    [Fact]
    public void A_bar_without_a_body_keeps_the_fill_it_was_given_and_never_hides_itself()
    {
        EnemyHeathBar? bar = null;
        GameObject? barObj = null;
        using var game = CombatWorld.Start(() =>
        {
            var root = new GameObject("Prop");
            (bar, barObj) = BarOver(null, root.Transform);
        });
        game.Frame();
        barObj!.SetActive(true);
        // With no body to read from, nothing overwrites this value, and the image must take it
        // over as its fill.
        bar!.currentHealth = 0.4f;
        game.Frames(10);
        Assert.Equal(0.4f, bar.foregroundImage!.FillAmount, 3);
        Assert.True(barObj.ActiveSelf);
    }
}
