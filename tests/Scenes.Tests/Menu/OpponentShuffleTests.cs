/*
 * Builds a small scene around one match-making face and checks that it shuffles avatars with its
 * sound, then settles and falls silent. The scene's factory runs during the boot, so the two
 * locals it fills can be used once HeadlessGame.Start has returned.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;

namespace Dustline.Scenes.Tests.Menu;

public class OpponentShuffleTests
{
    [Fact]
    public void A_match_making_face_built_for_a_scene_shuffles_with_the_tick_and_settles_on_its_opponent()
    {
        ImageShuffles shuffle = null!;
        SoundManger sound = null!;
        var scenes = new SceneRegistry().Add(0, "Match making", () =>
        {
            sound = GameSounds.CreateManager(SynthClips.BattleMusic);
            shuffle = OpponentShuffle.Create(Ui.Canvas().Transform, "Opponent", MenuUi.Centre, Vector2.Zero, 240f, settlesOn: 3);
        });
        using var game = HeadlessGame.Start(new RuntimeOptions { Scenes = scenes, ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies }, rt =>
        {
            SceneCatalogue.InstallSystems(rt);
            rt.Boot(0);
        });
        var face = shuffle.avatarContainer ?? shuffle.GetComponent<Image>()!;
        game.Seconds(3.1f);
        Assert.True(shuffle.isShuffling);
        Assert.Contains(face.Sprite, MenuSprites.Avatars[..8]);
        Assert.Contains(sound.tdm_Music.Voices, v => v.Clip == GameSounds.MatchMaking);
        // The times add up: at 3.1 s the face still shuffles, and by 5.2 s it must rest on avatar
        // 3, the settlesOn value.
        game.Seconds(2.1f);
        Assert.Equal(MenuSprites.Avatars[3], face.Sprite);
        Assert.Empty(sound.tdm_Music.Voices);
    }
}
