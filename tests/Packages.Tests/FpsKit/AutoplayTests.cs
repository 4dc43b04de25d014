/*
 * Drives the scripted autoplay command in a small kit world and checks what the bot does with the
 * player. Most tests build a scene, bake it, run a script that switches autoplay on and then look
 * the bot up with PlayerBot.Find. They cover fighting, fetching ammunition, following a change of
 * player and letting go when switched off. The last test only parses malformed lines and needs no
 * world.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Automation;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

public class AutoplayTests
{
    private static ScriptVocabulary Vocabulary()
    {
        var v = ScriptVocabulary.CreateStandard();
        KitScriptVocabulary.AddTo(v);
        return v;
    }

    [Fact]
    public void Autoplay_on_puts_the_bot_on_the_player_and_off_takes_its_hands_off_the_controls()
    {
        PlayerBody? p = null;
        NpcBrain? enemy = null;
        using var w = KitWorld.Start(() =>
        {
            KitWorld.Bake();
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
            enemy = KitBuilder.BuildNpc("Enemy", new Vector3(6f, 0f, -20f), 0f, NpcDifficulty.Recruit, CharacterLook.Insurgent, p);
        });
        w.Game.RunScript("autoplay on\nframes 300", vocabulary: Vocabulary());
        var bot = PlayerBot.Find();
        Assert.NotNull(bot);
        Assert.Same(p, bot!.body);
        Assert.True(enemy!.body!.hitPoints < enemy.body.maxHitPoints, $"the bot ({bot.Activity}) did not hurt the enemy");
        // The 60 frames after switching off let the player coast to a stop before the position is
        // taken. Only movement in the 120 frames after that counts against the limit of 0.3 m.
        w.Game.RunScript("autoplay off\nframes 60", vocabulary: Vocabulary());
        Assert.False(bot.Enabled);
        var after = p!.Transform.Position;
        w.Frames(120);
        Assert.True(Vector3.Distance(after, p.Transform.Position) < 0.3f, "the player kept moving with the bot off");
    }

    [Fact]
    public void A_bot_with_no_round_left_in_any_gun_fetches_ammunition_instead_of_standing_to_fight()
    {
        PlayerBody? p = null;
        AmmoPickup? box = null;
        using var w = KitWorld.Start(() =>
        {
            KitWorld.Bake();
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
            var enemy = KitBuilder.BuildNpc("Enemy", new Vector3(0f, 0f, -15f), 0f, NpcDifficulty.Recruit, CharacterLook.Insurgent, p);
            // The enemy stays in the scene as something to fight, but with its brain and attack
            // off it cannot interrupt the bot's walk by hurting the player.
            enemy.Enabled = false;
            enemy.attack!.Enabled = false;
            var boxObject = new GameObject("Ammo Box") { Tag = KitTags.Usable };
            // The box lies off to the side at z 2 while the enemy stands at z -15, so the bot has
            // to turn away from the enemy to reach it.
            boxObject.Transform.Position = new Vector3(8f, 0.25f, 2f);
            var col = boxObject.AddComponent<BoxCollider>();
            col.Size = new Vector3(1.4f, 1f, 1.2f);
            col.IsTrigger = true;
            box = boxObject.AddComponent<AmmoPickup>();
        });
        w.Frames(60);
        var inventory = p!.GetComponentInChildren<WeaponInventory>()!;
        // Both the loaded rounds and the reserve go to zero in each gun, so neither reloading nor
        // changing weapon gives the bot a shot.
        foreach (var gun in inventory.weaponOrder)
        {
            gun.bulletsLeft = 0;
            gun.ammo = 0;
        }
        // The box is aimed at the weapon in hand, since the final check looks for rounds in the
        // current gun.
        box!.Retarget(inventory.currentWeapon);
        w.Game.RunScript("autoplay on\nframes 600", vocabulary: Vocabulary());
        var bot = PlayerBot.Find()!;
        Assert.True(box.pickedUp, $"the bot ({bot.Activity}) did not fetch the ammunition");
        // Adds loaded and reserve rounds, because the bot may already have reloaded from what it
        // picked up.
        Assert.True(inventory.Current!.bulletsLeft + inventory.Current.ammo > 0);
    }

    [Fact]
    public void Autoplay_on_before_there_is_a_player_arms_the_bot_which_takes_each_player_that_appears()
    {
        using var w = KitWorld.Start(KitWorld.Bake);
        w.Game.RunScript("autoplay on\nframes 2", vocabulary: Vocabulary());
        // Switching on without a player attaches nothing yet; the wish is remembered and met when
        // a player appears.
        Assert.Null(PlayerBot.Find());

        var first = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
        w.Frames(3);
        Assert.Same(first, PlayerBot.Find()?.body);
        Objects.Destroy(first.GameObject);
        // Steps a frame after the destroy so that the first player is gone before the second is
        // built.
        w.Frames(1);
        var second = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(2f, 0.02f, 0f), 0f);
        w.Frames(3);
        Assert.Same(second, PlayerBot.Find()?.body);

        w.Game.RunScript("autoplay off\nframes 1", vocabulary: Vocabulary());
        // Switching off has two effects: the bot already on the second player is disabled but
        // stays attached, and the third player is given no bot at all.
        Assert.False(second.GetComponent<PlayerBot>()!.Enabled);
        var third = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(4f, 0.02f, 0f), 0f);
        w.Frames(3);
        Assert.Null(third.GetComponent<PlayerBot>());
    }

    [Theory]
    [InlineData("autoplay")]
    [InlineData("autoplay maybe")]
    [InlineData("autoplay on off")]
    public void A_malformed_autoplay_line_is_refused_when_the_script_loads(string line)
    {
        // Covers a missing word, an unknown word and one word too many. Parse alone must throw,
        // and the message must name the script.
        var e = Assert.Throws<ScriptLoadException>(() => Script.Parse(line, "s.txt", Vocabulary()));
        Assert.Contains("s.txt", e.Message);
    }
}
