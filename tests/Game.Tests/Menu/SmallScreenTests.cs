/*
 * Exercises small menu scripts one at a time: the registration form, the rating panel, the
 * promoted tiles, the loading picture, the quit key and the opponent shuffle. The build callback
 * creates the widgets a script needs and fills its public fields; the test then drives it through
 * public methods, a key press or scene time. Results are read from the widgets and from objects
 * that record what happened, such as the preference store, the link opener and RecordingMenu.
 * Timed checks look a little before and a little after each limit, since start-up has already used
 * one frame.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game.Tests.Store;

namespace Dustline.Game.Tests.Menu;

/// <summary>Registration, rate-us, the promoted games, the loading picture, the back key and the opponent shuffle.</summary>
public class SmallScreenTests
{
    // ---- registration ----------------------------------------------------------------------------

    private sealed class Registration : IDisposable
    {
        public ScriptScene Scene = null!;
        public UserRegistration Script = null!;
        public RecordingMenu Menu = null!;

        /// <summary>
        /// Reusing one store for two of these in turn plays a restart, because the script decides
        /// at start-up whether to show the panel.
        /// </summary>
        public Registration(MemoryPreferenceStore prefs)
        {
            Scene = ScriptScene.Start(() =>
            {
                Menu = new GameObject("Menu").AddComponent<RecordingMenu>();
                var canvas = Ui.Canvas().Transform;
                var panel = Ui.Stretched(canvas, "Registration").GameObject;
                Script = panel.AddComponent<UserRegistration>();
                // The script sits on the very panel it shows and hides, so finishing the
                // registration deactivates its own object.
                Script.UserRegistrationPanel = panel;
                Script.userName = Ui.TextInput(panel.Transform, "Name", Vector2.Zero, new Vector2(400f, 60f));
                Script.userAge = Ui.TextInput(panel.Transform, "Age", new Vector2(0f, -100f), new Vector2(400f, 60f));
            }, prefs);
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// A name of spaces trims to nothing and counts as empty. A refused form still stores both
    /// fields as they were trimmed.
    /// </summary>
    [Theory]
    [InlineData("  Ann  ", " 31 ", "Ann", "31", true)]
    [InlineData("   ", "31", "", "31", false)]
    [InlineData("Ann", "", "Ann", "", false)]
    public void Submitting_stores_both_fields_trimmed_and_finishes_only_with_both_filled(string name, string age, string storedName, string storedAge, bool done)
    {
        var prefs = new MemoryPreferenceStore();
        using var r = new Registration(prefs);
        Assert.True(r.Script.UserRegistrationPanel.ActiveSelf);
        r.Script.userName.Text = name;
        r.Script.userAge.Text = age;
        // Start-up may save as well, so the count is taken just before submitting and only the
        // saves of that call are compared.
        var saves = prefs.SaveCount;
        r.Script.SubmitUserData();
        // The default "absent" separates a field stored as empty from one that was never stored.
        Assert.Equal(storedName, prefs.GetString("username", "absent"));
        Assert.Equal(storedAge, prefs.GetString("userage", "absent"));
        Assert.Equal(done ? 1 : 0, prefs.GetInt("user"));
        Assert.Equal(!done, r.Script.UserRegistrationPanel.ActiveSelf);
        Assert.Equal(done ? [] : ["Name or Age Can't be Empty"], r.Menu.Messages);
        // One save and one menu refresh follow in the refused cases as well as in the accepted
        // one.
        Assert.Equal(saves + 1, prefs.SaveCount);
        Assert.Equal(1, r.Menu.Refreshes);
    }

    [Fact]
    public void Registration_shows_until_it_is_submitted_or_skipped()
    {
        var prefs = new MemoryPreferenceStore();
        using (var r = new Registration(prefs)) r.Script.SkipRegistration();
        // Skipping sets the same flag as a completed form, which is why the second start below
        // keeps the panel hidden.
        Assert.Equal(1, prefs.GetInt("user"));
        using var again = new Registration(prefs);
        Assert.False(again.Script.UserRegistrationPanel.ActiveSelf);
    }

    // ---- rate-us ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData("https://store.example", "com.dustline.game", "https://store.example/store/apps/details?id=com.dustline.game")]
    [InlineData("https://store.example:8443/old/path?x=1", "com.dustline.game", "https://store.example:8443/store/apps/details?id=com.dustline.game")]
    [InlineData("https://store.example", "odd id&x=1#top", "https://store.example/store/apps/details?id=odd%20id%26x%3D1%23top")]
    [InlineData("ftp://store.example", "com.dustline.game", "")]
    [InlineData("not an address", "com.dustline.game", "")]
    public void The_store_page_is_the_details_path_with_the_escaped_identifier(string store, string id, string expected) =>
        Assert.Equal(expected, Rate.StorePageLink(store, id));

    /// <summary>
    /// The argument is a zero-based star index: 2 is the third star and stays below the limit,
    /// while 3 and 4 are the fourth and fifth.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Rating_opens_the_store_page_only_with_four_or_five_stars_and_thanks_either_way(int star, bool opens)
    {
        var links = new RecordingLinkOpener();
        Rate rate = null!;
        RecordingMenu menu = null!;
        // The script holds the stars as game objects, so their images are kept here in the same
        // order to read the sprites.
        var stars = new List<Image>();
        using var scene = ScriptScene.Start(() =>
        {
            menu = new GameObject("Menu").AddComponent<RecordingMenu>();
            var canvas = Ui.Canvas().Transform;
            var panel = Ui.Stretched(canvas, "Rate").GameObject;
            rate = panel.AddComponent<Rate>();
            rate.RatePanel = panel;
            rate.starimg = new Sprite("lit");
            rate.Starimggray = new Sprite("grey");
            rate.storeAddress = "https://store.example";
            for (var i = 0; i < 5; i++)
            {
                var s = Ui.Image(panel.Transform, $"Star {i}", null, Color.White, new Vector2(i * 100f, 0f), new Vector2(80f, 80f));
                stars.Add(s);
                rate.stars.Add(s.GameObject);
            }
        }, links: links);
        // The panel opens with all five stars lit, so a tap on a lower star has to grey the ones
        // above it.
        Assert.Equal(5, rate.StarsCount);
        Assert.All(stars, s => Assert.Equal("lit", s.Sprite?.TextureId));

        rate.Starsclick(star);
        // The count is the index plus one: index 2 gives three stars, with images 0 to 2 lit and 3
        // and 4 grey.
        Assert.Equal(star + 1, rate.StarsCount);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i <= star ? "lit" : "grey"), stars.Select(s => s.Sprite!.TextureId));
        rate.RateNow();
        Assert.Equal(opens ? ["https://store.example/store/apps/details?id=com.dustline.game"] : [], links.Opened);
        // Closing the panel and the thanks do not depend on the rating; only the link does.
        Assert.False(rate.RatePanel.ActiveSelf);
        Assert.Equal(["Thank You For Your Feedback"], menu.Messages);
    }

    // ---- promoted games -----------------------------------------------------------------------------

    [Fact]
    public void Two_promoted_tiles_take_turns_every_few_seconds_from_3_s_after_the_start()
    {
        GamesAdManager games = null!;
        using var scene = ScriptScene.Start(() =>
        {
            games = new GameObject("Games").AddComponent<GamesAdManager>();
            games.SwipeDuration = 4;
            games.GameItems.Add(new GameObject("Tile A"));
            games.GameItems.Add(new GameObject("Tile B"));
        });
        // The first tile is taken as found and not assumed; with two tiles the other one is 1 −
        // first.
        var first = games.Gameindex;
        // Joins the names of all active tiles, so it equals a single name only while exactly one
        // tile is showing.
        string Shown() => string.Join(",", games.GameItems.Where(t => t.ActiveSelf).Select(t => t.Name));
        Assert.Equal(games.GameItems[first].Name, Shown());
        // The total stays just under 3 seconds here and passes it with the next 0.2.
        scene.Seconds(2.9f);
        Assert.Equal(first, games.Gameindex);
        scene.Seconds(0.2f);
        Assert.Equal(1 - first, games.Gameindex);
        Assert.Equal(games.GameItems[1 - first].Name, Shown());
        // The next change is due SwipeDuration after the first one, at 3 + 4 = 7 seconds. This
        // stops at about 6.9, and the 0.3 below goes past it.
        scene.Seconds(3.8f);
        Assert.Equal(1 - first, games.Gameindex);
        scene.Seconds(0.3f);
        Assert.Equal(first, games.Gameindex);
    }

    [Fact]
    public void A_promoted_link_that_is_not_a_web_or_store_address_is_refused()
    {
        var links = new RecordingLinkOpener();
        GamesAdManager games = null!;
        using var scene = ScriptScene.Start(() => games = new GameObject("Games").AddComponent<GamesAdManager>(), links: links);
        games.OpenLink("https://store.example/app");
        // The file scheme is refused, and so is the address below, whose scheme is accepted but
        // which contains a bare space. Neither leaves an entry in Opened.
        games.OpenLink("file:///etc/passwd");
        games.OpenLink("https://ok.example/a b");
        Assert.Equal(["https://store.example/app"], links.Opened);
    }

    // ---- loading picture, back key ----------------------------------------------------------------------

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_loading_picture_is_never_the_last_of_several(int count)
    {
        // One start could miss the last picture by luck, so the choice is made in twelve new
        // scenes, each with an empty store.
        for (var seed = 0; seed < 12; seed++)
        {
            Image picture = null!;
            var sprites = Enumerable.Range(0, count).Select(i => new Sprite($"picture {i}")).ToList();
            var prefs = new MemoryPreferenceStore();
            using var scene = ScriptScene.Start(() =>
            {
                var canvas = Ui.Canvas().Transform;
                picture = Ui.Image(canvas, "Picture", null, Color.White, Vector2.Zero, new Vector2(100f, 100f));
                var changer = picture.GameObject.AddComponent<ChangeLoadingPanelImges>();
                changer.imgLoadingPanel = picture;
                changer.ldSprites = sprites;
            }, prefs);
            Assert.NotNull(picture.Sprite);
            // A single picture is also the last one, so the exclusion applies from two upwards.
            // With one, it only has to be shown.
            if (count > 1) Assert.NotEqual(sprites[^1], picture.Sprite);
        }
    }

    [Fact]
    public void The_back_key_quits_at_once()
    {
        using var scene = ScriptScene.Start(() => new GameObject("Back").AddComponent<Quit>());
        // Idle frames come first, to show that the script waits for the key and does not quit on
        // its own.
        scene.Frames(3);
        Assert.False(scene.Game.QuitRequested);
        scene.Input.PressKey(Key.Escape);
        scene.Frames();
        Assert.True(scene.Game.QuitRequested);
    }

    // ---- the opponent-avatar shuffle ---------------------------------------------------------------------

    [Fact]
    public void The_shuffle_starts_after_3_s_flickers_for_its_delay_with_the_tick_and_settles_on_the_chosen_face()
    {
        ImageShuffles shuffle = null!;
        SoundManger sound = null!;
        var faces = Enumerable.Range(0, 10).Select(i => new Sprite($"face {i}")).ToList();
        // Not one of the ten faces, so finding it at the end proves that the result comes from
        // selectedAvatar and not from the last flicker.
        var chosen = new Sprite("chosen");
        using var scene = ScriptScene.Start(() =>
        {
            // The shuffle plays its tick through the sound manager, so the scene needs one with
            // its sources filled.
            sound = SoundFixture.Manager();
            var canvas = Ui.Canvas().Transform;
            var image = Ui.Image(canvas, "Avatar", null, Color.White, Vector2.Zero, new Vector2(100f, 100f));
            shuffle = image.GameObject.AddComponent<ImageShuffles>();
            shuffle.avatars = faces;
            shuffle.selectedAvatar = chosen;
        });
        scene.Seconds(2.9f);
        Assert.False(shuffle.isShuffling);
        // The image was created without a sprite and stays empty until the shuffle begins.
        Assert.Null(shuffle.avatarContainer!.Sprite);
        scene.Seconds(0.2f);
        Assert.True(shuffle.isShuffling);
        // A set keeps distinct faces only, so its size tells real flickering from one face shown
        // for 60 frames.
        var seen = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            scene.Frames();
            seen.Add(shuffle.avatarContainer.Sprite!.TextureId);
        }
        Assert.True(seen.Count > 3, "the face flickers");
        // Only the first eight of the ten faces may turn up; the last two lie outside the range
        // the shuffle draws from.
        Assert.All(seen, id => Assert.Contains(id, faces.Take(8).Select(f => f.TextureId)));
        Assert.True(sound.tdm_Music.Voices.Count > 0, "the match-making tick plays");
        // The shuffle was still running after the second of frames above. Another 1.2 seconds
        // outlasts its delay, after which the chosen face stays and the tick's voice is gone.
        scene.Seconds(1.2f);
        Assert.Equal(chosen, shuffle.avatarContainer.Sprite);
        Assert.Empty(sound.tdm_Music.Voices);
    }
}
