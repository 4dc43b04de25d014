/*
 * Plays sounds in a real mission and checks which captions the HUD shows for them. Mission starts
 * the fixture with captions on or off, the test closes the instructions and makes a sound, and a
 * frame or more must pass before the caption can be read. Each result is looked up in the
 * SoundCaptions feed, and in several tests also among the active labels, so text that is held but
 * not drawn is noticed. Directions are relative to the player's camera, which acts as the ear.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes.Tests.Access;

/// <summary>Captions on the real gameplay HUD for the sounds that carry information, placed by where the sound comes from.</summary>
public sealed class CaptionTests
{
    private static GameplayFixture Mission(bool captions, int enemies = 0, Action<Transform>? content = null) =>
        new(0, enemies, p => p.SetInt(AccessSettings.CaptionsKey, captions ? 1 : 0), content: content);

    private static SoundCaptions Feed(GameplayFixture f) => f.Game.Get<SoundCaptions>();

    /// <summary>
    /// Inactive objects are included, so the enemy is found even when it is not active in the
    /// scene.
    /// </summary>
    private static NPCAttack Enemy(GameplayFixture f) => f.Game.Get<NPCAttack>(includeInactive: true);

    /// <summary>The enemy's gun, as its attack plays it, from <paramref name="side"/> of the player's view at 10 m.</summary>
    private static void EnemyFiresFrom(GameplayFixture f, Func<Transform, Vector3> side)
    {
        var ear = f.Gm.mouseLook!.cameraTransform!;
        var attack = Enemy(f);
        // The enemy is moved before the sound is played, because the caption's side comes from
        // where the source is at that time.
        attack.Transform.Position = ear.Position + side(ear) * 10f;
        attack.GetComponent<AudioSource>()!.PlayOneShot(attack.firesnd);
    }

    public static TheoryData<string, string> Directions => new()
    {
        { "left", "[Gunfire, left]" },
        { "right", "[Gunfire, right]" },
        { "ahead", "[Gunfire, ahead]" },
        { "behind", "[Gunfire, behind]" },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Enemy_fire_is_captioned_with_the_side_it_comes_from(string side, string caption)
    {
        using var f = Mission(captions: true, content: GameplayFixture.StillEnemy("Shooter", 10f));
        f.CloseInstructions();
        // The vectors are built from the camera's own axes, so the expected side holds whichever
        // way the player faces.
        EnemyFiresFrom(f, ear => side switch
        {
            "left" => -ear.Right,
            "right" => ear.Right,
            "ahead" => ear.Forward,
            _ => -ear.Forward,
        });
        f.Game.Frame();
        Assert.Contains(caption, Feed(f).Shown);
        // The feed alone is not enough: an active label must carry exactly the same text.
        Assert.Contains(f.Game.FindAll<Label>(), l => l.Text == caption && l.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_cues_of_a_mission_each_get_a_caption_that_goes_after_a_few_seconds_and_a_repeat_shows_once()
    {
        using var f = Mission(captions: true, enemies: 2, content: GameplayFixture.StillEnemy("Shooter", 10f));
        f.CloseInstructions();
        f.Game.Frame();
        Assert.Contains("[Get ready]", Feed(f).Shown);

        // The player's own reload.
        var weapon = f.Gm.weaponInventory!.Current!;
        // One round is taken out because a full magazine would give the reload nothing to do.
        weapon.bulletsLeft -= 1;
        f.Game.Runtime.GetSystem<InputSystem>()!.Injected.PressKey(Key.R);
        f.Game.Frames(2);
        Assert.Contains("[Reloading]", Feed(f).Shown);

        // A grenade's blast to the right.
        var ear = f.Gm.mouseLook!.cameraTransform!;
        // This sound has no enemy behind it, only a clip at a point 6 m to the right, so the
        // caption must come from the clip and the place.
        AudioSource.PlayClipAtPoint(SynthClips.Explosion, ear.Position + ear.Right * 6f);
        f.Game.Frame();
        Assert.Contains("[Grenade blast, right]", Feed(f).Shown);

        // The last enemy's alarm, from the counted enemies dying as the kit counts them.
        f.Enemies[0].Kill();
        f.Enemies[1].Kill();
        f.Game.Frames(2);
        Assert.Contains("[Alarm: one enemy left]", Feed(f).Shown);

        // A burst of fire is one line, not one per shot.
        for (var i = 0; i < 5; i++) EnemyFiresFrom(f, e => -e.Right);
        f.Game.Frame();
        // All five shots were played before a single frame, and they must share one line.
        Assert.Single(Feed(f).Shown, s => s == "[Gunfire, left]");
        Assert.True(Feed(f).Shown.Count <= Feed(f).lines.Length);

        // Waits just past the hold time, counted from the latest sound, so the older lines must be
        // gone too.
        f.Seconds(Feed(f).holdSeconds + 0.2f);
        Assert.Empty(Feed(f).Shown);
        Assert.DoesNotContain(f.Game.FindAll<Label>(), l => l.Text.StartsWith('[') && l.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void With_captions_off_nothing_is_captioned()
    {
        using var off = Mission(captions: false, enemies: 2, content: GameplayFixture.StillEnemy("Shooter", 10f));
        off.CloseInstructions();
        EnemyFiresFrom(off, e => -e.Right);
        off.Game.Frames(2);
        // Proves that the cue did sound, so the empty feed is due to the setting and not to
        // silence.
        Assert.True(AudioScene.Of(off.Game.Runtime).PlayCount("get-ready") > 0);
        Assert.Empty(Feed(off).Shown);
        Assert.DoesNotContain(off.Game.FindAll<Label>(), l => l.Text.StartsWith('[') && l.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_players_own_shots_are_not_enemy_fire()
    {
        using var f = new GameplayFixture(5, enemies: 1, p => p.SetInt(AccessSettings.CaptionsKey, 1), content: GameplayFixture.StillEnemy("Target", 12f));
        f.CloseInstructions();
        f.Seconds(1.5f);   // the weapon drawn
        var audio = AudioScene.Of(f.Game.Runtime);
        var target = f.Game.Get<NpcBody>(includeInactive: true);
        f.AimAt(target.Transform.Position + Vector3.UnitY);
        // The count is taken before the trigger is pulled, so that only a rise shows the player
        // fired.
        var shots = Shots(audio);
        f.Game.Runtime.GetSystem<InputSystem>()!.Injected.HoldMouseButton(MouseButton.Left, 0.3f);
        f.Seconds(0.4f);
        Assert.True(Shots(audio) > shots, "the player fired");
        // Matching only the start of the text rules out a gunfire caption from any side.
        Assert.DoesNotContain(Feed(f).Shown, s => s.StartsWith("[Gunfire"));
    }

    /// <summary>
    /// Adds up the three gun sounds, so the test need not know which weapon the player holds.
    /// </summary>
    private static int Shots(AudioScene audio) => audio.PlayCount("rifle") + audio.PlayCount("pistol") + audio.PlayCount("shotgun");
}
