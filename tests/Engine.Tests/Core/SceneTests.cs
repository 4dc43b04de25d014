/*
 * Checks how one scene gives way to another, using a registry whose builders fill static fields
 * that the tests read. `Boot` clears those fields and starts scene 0; a load request then takes
 * effect at the end of a frame, never at the call, and a background load takes several frames. The
 * kept `Keeper` counts its ticks and sequence steps, to show that timers and sequences outlive the
 * change. Later tests use registries of their own for duplicates of kept objects and for scripts
 * added to a kept object during a build.
 */
using System.Collections;

namespace Dustline.Engine.Tests.Core;

/// <summary>Scenes by build index: loading at once, loading in the background, objects that survive.</summary>
public class SceneTests
{
    /// <summary>Lives across scenes, like the ad manager; counts its timed calls and sequence steps.</summary>
    private sealed class Keeper : Behaviour
    {
        public int Ticks, Resumed, Loads;
        public List<int> ScenesSeen = new();

        protected override void OnLoad()
        {
            // Counts loads so that a test can tell surviving a scene change, which leaves this at
            // 1, from being built again.
            Loads++;
            Objects.KeepAcrossScenes(GameObject);
            // The timer finds `Tick` by name, so the method has no direct caller. The first call
            // is due after 0.1 s and the next ones 0.1 s apart.
            InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
            StartSequence(Watch());
        }

        private void Tick() => Ticks++;

        /// <summary>
        /// Resumes once a frame and notes the scene index when it differs from the last one noted.
        /// Going from scene 0 to 1 gives `[0, 1]`, however many frames each lasted. The count is
        /// tested first because `[^1]` throws on an empty list.
        /// </summary>
        private IEnumerator Watch()
        {
            while (true)
            {
                Resumed++;
                if (ScenesSeen.Count == 0 || ScenesSeen[^1] != Scenes.CurrentIndex) ScenesSeen.Add(Scenes.CurrentIndex);
                yield return null;
            }
        }
    }

    private sealed class Marker : Behaviour
    {
        public bool Destroyed;
        public int Frames;
        protected override void OnFrame() => Frames++;
        protected override void OnDestroy() => Destroyed = true;
    }

    /// <summary>
    /// Asks for the load in its frame hook, once, and then records whether its late hook still ran.
    /// That shows the old scene finishing the frame in which it is replaced.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        public int Target;
        public bool LoadInFrame;
        public bool LateRanAfterRequest;
        private bool requested;

        protected override void OnFrame()
        {
            if (!LoadInFrame || requested) return;
            requested = true;
            Scenes.Load(Target);
        }

        protected override void OnLateFrame()
        {
            if (requested) LateRanAfterRequest = true;
        }
    }

    /// <summary>
    /// Written by the scene builders and read by the tests. A scene built again overwrites its
    /// marker, so a test that needs the old one must copy it first.
    /// </summary>
    private static Keeper? keeper;
    private static Marker? menuMarker;
    private static Loader? loader;
    private static int menuBuilds, gameBuilds;

    private static SceneRegistry Registry() => new SceneRegistry()
        .Add(0, "Startup", () =>
        {
            keeper = new GameObject("Keeper").AddComponent<Keeper>();
            loader = new GameObject("Loader").AddComponent<Loader>();
        })
        .Add(1, "Menu", () =>
        {
            menuBuilds++;
            menuMarker = new GameObject("MenuThing").AddComponent<Marker>();
        })
        .Add(2, "Gameplay", () =>
        {
            gameBuilds++;
            new GameObject("Level").AddComponent<Marker>();
        });

    /// <summary>
    /// Clears the fields before starting the session, because the Startup builder sets `keeper` and
    /// `loader` during `Session.Start`.
    /// </summary>
    private static Session Boot()
    {
        keeper = null; menuMarker = null; loader = null;
        menuBuilds = gameBuilds = 0;
        return Session.Start(Registry(), 0);
    }

    [Fact]
    public void Loading_at_once_replaces_the_scene_at_the_end_of_the_frame_and_the_kept_object_runs_on()
    {
        using var s = Boot();
        s.Frames(3);
        var (ticksBefore, resumedBefore) = (keeper!.Ticks, keeper.Resumed);

        loader!.Target = 1;
        loader.LoadInFrame = true;
        s.Frames(1);
        // The rest of the frame ran on the old scene; the new one is in place when the frame ends.
        Assert.True(loader.LateRanAfterRequest);
        Assert.Equal(1, Scenes.CurrentIndex);
        Assert.Equal("Menu", Scenes.CurrentName);
        Assert.Null(GameObject.Find("Loader"));
        Assert.False(loader.IsAlive);
        Assert.NotNull(GameObject.Find("MenuThing"));
        Assert.Same(keeper, GameObject.Find("Keeper")!.GetComponent<Keeper>());

        s.Seconds(0.5f);
        Assert.Equal(1, keeper.Loads);
        // Half a second holds about five ticks of 0.1 s; asking for four leaves room for one that
        // falls on the edge.
        Assert.True(keeper.Ticks >= ticksBefore + 4);
        Assert.True(keeper.Resumed > resumedBefore + 25);
        Assert.Equal([0, 1], keeper.ScenesSeen);
        Assert.True(menuMarker!.Frames > 25);

        // Loading the same scene again builds it afresh.
        Scenes.Load(1);
        // Still 1 right after the call: the request waits for the end of the next frame, even when
        // made between frames.
        Assert.Equal(1, menuBuilds);
        var old = menuMarker;
        s.Frames(1);
        Assert.Equal(2, menuBuilds);
        Assert.True(old.Destroyed);
        Assert.NotSame(old, menuMarker);
    }

    private sealed class BackgroundLoader : Behaviour
    {
        public List<float> Progress = new();
        public List<int> SceneWhileLoading = new();
        public SceneLoad? Op;

        /// <summary>
        /// Takes one sample per frame while the load runs and one more after it is done. The
        /// samples must not fall, and the scene index must stay at the old scene throughout.
        /// </summary>
        public IEnumerator LoadGameplay()
        {
            Op = Scenes.LoadInBackground(2);
            while (!Op.IsDone)
            {
                Progress.Add(Op.Progress);
                SceneWhileLoading.Add(Scenes.CurrentIndex);
                yield return null;
            }
            Progress.Add(Op.Progress);
        }
    }

    [Fact]
    public void A_background_load_reports_progress_up_to_0_9_over_several_frames_then_replaces_the_scene()
    {
        using var s = Boot();
        // Put on the kept object, since a script in the Startup scene would be destroyed by the
        // load before it could take its last sample.
        var bg = keeper!.GameObject.AddComponent<BackgroundLoader>();
        s.Frames(1);
        bg.StartSequence(bg.LoadGameplay());
        var frames = 0;
        // `Op` is already set here because `StartSequence` runs the sequence up to its first yield
        // at once. The limit of 100 frames ends the loop if the load never completes.
        while (!bg.Op!.IsDone && frames < 100)
        {
            Assert.Equal(0, Scenes.CurrentIndex);
            Assert.NotNull(GameObject.Find("Loader"));
            s.Frames(1);
            frames++;
        }

        Assert.True(bg.Op.IsDone);
        Assert.InRange(frames, 3, 30);
        Assert.Equal(2, Scenes.CurrentIndex);
        Assert.Equal(1, gameBuilds);
        Assert.Null(GameObject.Find("Loader"));
        Assert.NotNull(GameObject.Find("Level"));

        // Copied before the sequence resumes: the scene changes at the end of a frame, so the last
        // sample is still 0.9. The final 1 is added in the next frame, checked at the end.
        var seen = bg.Progress.ToArray();
        Assert.Equal(0f, seen[0]);
        Assert.Equal(0.9f, seen[^1], 4);
        Assert.True(seen.Length >= 3);
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), string.Join(", ", seen));
        Assert.Contains(seen, p => p > 0f && p < 0.9f);
        Assert.All(bg.SceneWhileLoading, i => Assert.Equal(0, i));
        Assert.Equal(1f, bg.Op.Progress);
        s.Frames(1);
        Assert.Equal(1f, bg.Progress[^1]);
    }

    [Fact]
    public void The_last_load_request_of_a_frame_wins_and_a_background_load_is_done_only_with_its_own_scene()
    {
        using var s = Boot();
        s.Frames(1);
        Scenes.Load(1);
        var op = Scenes.LoadInBackground(2);
        s.Frames(1);
        // The background load replaced the immediate request; it has not completed yet.
        Assert.Equal(0, Scenes.CurrentIndex);
        Assert.False(op.IsDone);
        for (var i = 0; i < 30 && !op.IsDone; i++) s.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(2, Scenes.CurrentIndex);
        // Zero menu builds show that the replaced request was dropped, not carried out first or
        // put in a queue.
        Assert.Equal(0, menuBuilds);

        var second = Scenes.LoadInBackground(1);
        s.Frames(1);
        // Replaces a background load that is already under way. `second` must not report done,
        // because the scene that came up is not the one it asked for.
        Scenes.Load(2);
        s.Frames(1);
        Assert.Equal(2, Scenes.CurrentIndex);
        Assert.Equal(2, gameBuilds);
        Assert.False(second.IsDone);
        Assert.Equal(0, menuBuilds);
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_at_the_call()
    {
        using var s = Boot();
        Assert.Throws<InvalidOperationException>(() => Scenes.Load(7));
        Assert.Throws<InvalidOperationException>(() => Scenes.LoadInBackground(-1));
        // A frame is run after the failed calls to show that they left no request behind.
        s.Frames(1);
        Assert.Equal(0, Scenes.CurrentIndex);
    }

    [Fact]
    public void A_second_copy_of_a_kept_object_brought_by_a_later_scene_can_destroy_itself()
    {
        var registry = new SceneRegistry()
            .Add(0, "Startup", () => new GameObject("Ads").AddComponent<Singleton>())
            .Add(1, "Menu", () => new GameObject("Ads").AddComponent<Singleton>());
        // The static outlives a session, so it is cleared first to keep a script from an earlier
        // run out of this one.
        Singleton.Instance = null;
        using var s = Session.Start(registry, 0);
        var first = Singleton.Instance;
        Scenes.Load(1);
        s.Frames(1);
        Scenes.Load(0);
        // The scene changes at the end of the first of these frames; the second runs with the
        // Startup scene in place.
        s.Frames(2);
        Assert.Same(first, Singleton.Instance);
        Assert.Single(Objects.FindAllOfType<Singleton>());
    }

    /// <summary>
    /// Logs `Volume` as it stands at load, so -1 means the hook ran before anything was assigned
    /// and 7 means it ran after the builder.
    /// </summary>
    private sealed class Tuned : Behaviour
    {
        public int Volume = -1;
        public List<string> Log = new();
        protected override void OnLoad() => Log.Add($"load volume={Volume}");
        protected override void OnEnable() => Log.Add("enable");
        protected override void OnDisable() => Log.Add("disable");
    }

    [Fact]
    public void A_scene_build_that_touches_a_kept_object_gets_its_hooks_as_a_game_would_expect()
    {
        GameObject? kept = null;
        Tuned? existing = null, added = null;
        var registry = new SceneRegistry()
            .Add(0, "Startup", () =>
            {
                kept = new GameObject("Sound");
                Objects.KeepAcrossScenes(kept);
                existing = kept.AddComponent<Tuned>();
            })
            .Add(1, "Menu", () =>
            {
                // A script added to a kept object waits, like the scene's own, until the build has set its fields.
                added = kept!.AddComponent<Tuned>();
                // Assertions inside the builder see the state in the middle of the build, which no
                // check after the frame could show.
                Assert.Empty(added.Log);
                added.Volume = 7;
                // A kept script switched off by the builder hears of it at once.
                existing!.Enabled = false;
                Assert.Equal("disable", existing.Log[^1]);
            });
        using var s = Session.Start(registry, 0);
        Assert.Equal(["load volume=-1", "enable"], existing!.Log);
        Scenes.Load(1);
        s.Frames(1);
        Assert.Equal(["load volume=7", "enable"], added!.Log);
        // The kept script has one load and one enable line in all, so the second build did not run
        // its hooks again.
        Assert.Equal(["load volume=-1", "enable", "disable"], existing.Log);
    }

    private sealed class Singleton : Behaviour
    {
        public static Singleton? Instance;
        protected override void OnLoad()
        {
            // A live instance means this is the copy, which destroys its object and returns before
            // it can be kept. Testing `IsAlive` lets a new script take over when the stored one is
            // dead.
            if (Instance is not null && Instance.IsAlive) { Destroy(GameObject); return; }
            Instance = this;
            Objects.KeepAcrossScenes(GameObject);
        }
    }
}
