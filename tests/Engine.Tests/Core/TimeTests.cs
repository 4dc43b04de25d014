/*
 * Checks when timed calls and sequences run, by stepping a session through a known number of
 * frames and reading what small scripts recorded. Each test captures its script from the scene's
 * build action, starts delays on it directly or from OnStart, advances with Seconds or Frames,
 * then compares counters, logs or frame numbers. Most spans end a few frames before or after a due
 * time, so float rounding cannot decide the result; the tests on exact frames say so by their
 * counts. Time is static, so the scale is set after the session has started.
 */
using System.Collections;

namespace Dustline.Engine.Tests.Core;

/// <summary>Timed calls and sequences on game, real and frame time.</summary>
public class TimeTests
{
    /// <summary>Starts one of each kind of delay of half a second (or 10 frames) and counts what ran.</summary>
    private sealed class Delays : Behaviour
    {
        public bool GameWaitDone, RealWaitDone, FramesDone, InvokeDone;
        public int Frames, Steps;

        /// <summary>
        /// Runs within the first frame, not at boot, so the delays count from the end of that
        /// frame's time step and come due one frame later than a count from the boot would give.
        /// </summary>
        protected override void OnStart()
        {
            Invoke(nameof(Fire), 0.5f);
            StartSequence(GameWait());
            StartSequence(RealWait());
            StartSequence(FrameWait());
        }

        protected override void OnFrame() => Frames++;
        protected override void OnPhysicsStep() => Steps++;

        private void Fire() => InvokeDone = true;

        private IEnumerator GameWait()
        {
            yield return new WaitSeconds(0.5f);
            GameWaitDone = true;
        }

        private IEnumerator RealWait()
        {
            yield return new WaitRealSeconds(0.5f);
            RealWaitDone = true;
        }

        private IEnumerator FrameWait()
        {
            // Nine frames and then one more for the null make the ten.
            yield return new WaitFrames(9);
            yield return null;
            FramesDone = true;
        }
    }

    [Fact]
    public void At_time_scale_0_frame_and_real_waits_and_frame_hooks_go_on_while_game_waits_timed_calls_and_physics_stand_still()
    {
        Delays? d = null;
        using var s = Session.Start(() => d = new GameObject("Pause").AddComponent<Delays>());
        // Set before the first frame, so no game time has passed at all and Time.Now can be
        // compared with exactly 0 below.
        Time.Scale = 0f;
        s.Seconds(1f);

        Assert.True(d!.RealWaitDone);
        Assert.True(d.FramesDone);
        Assert.Equal(60, d.Frames);
        Assert.False(d.GameWaitDone);
        Assert.False(d.InvokeDone);
        Assert.Equal(0, d.Steps);
        Assert.Equal(0f, Time.Now);
        Assert.Equal(1f, Time.RealNow, 3);

        Time.Scale = 1f;
        // 27 frames, just short of the half second. The 6 frames after them bring the total to 33,
        // past the due frame, which shows that the paused second counted for nothing.
        s.Seconds(0.45f);
        Assert.False(d.GameWaitDone);
        Assert.False(d.InvokeDone);
        s.Seconds(0.1f);
        Assert.True(d.GameWaitDone);
        Assert.True(d.InvokeDone);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Game_waits_and_timed_calls_follow_the_time_scale(float scale)
    {
        Delays? d = null;
        using var s = Session.Start(() => d = new GameObject("Slow").AddComponent<Delays>());
        Time.Scale = scale;
        // Both fire once 0.5 game seconds have passed: 0.5 / scale real seconds.
        var due = 0.5f / scale;
        // At scale 2 the delay is due after 0.25 real seconds: 12 frames run here and 6 more
        // below, around a due frame of 16. The margin of 0.05 seconds on each side also covers the
        // frame lost before OnStart.
        s.Seconds(due - 0.05f);
        Assert.False(d!.GameWaitDone);
        Assert.False(d.InvokeDone);
        s.Seconds(0.1f);
        Assert.True(d!.GameWaitDone);
        Assert.True(d.InvokeDone);
        // The real wait ignores the scale, so it is done only if half a real second has run by
        // now: true for scales 0.3 and 1, false for 2, where only 0.3 seconds have passed.
        Assert.True(d.RealWaitDone == (due + 0.05f >= 0.5f));
        Assert.Equal(scale * Time.RealNow, Time.Now, 3);
    }

    [Fact]
    public void Physics_steps_are_0_02_game_seconds_and_a_long_frame_counts_as_0_1_seconds()
    {
        Delays? d = null;
        using var s = Session.Start(() => d = new GameObject("P").AddComponent<Delays>());
        s.Seconds(1f);
        Assert.InRange(d!.Steps, 49, 50);

        d.Steps = 0;
        var before = Time.RealNow;
        // The 2.5 seconds are cut to 0.1 on the real clock too, and 0.1 / 0.02 gives the 5 steps,
        // so one long frame cannot set off 125.
        s.Frames(1, 2.5f);
        Assert.Equal(0.1f, Time.RealNow - before, 4);
        Assert.Equal(5, d.Steps);

        d.Steps = 0;
        Time.Scale = 0.3f;
        s.Seconds(1f);
        // 0.3 game seconds at 0.02 a step make 15, or 14 if rounding leaves the last one due.
        Assert.InRange(d.Steps, 14, 15);
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks, Other, Resumed;
        public bool SequenceDone;

        public void Tick() => Ticks++;
        public void OtherTick() => Other++;

        public IEnumerator OneSecond()
        {
            yield return new WaitSeconds(1f);
            SequenceDone = true;
        }

        /// <summary>
        /// Has no end of its own, so Resumed stops growing only when the runtime ends the sequence.
        /// The first pass runs inside StartSequence, before any frame.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Resumed++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Hiding_an_object_ends_its_sequences_but_not_its_timed_calls()
    {
        Ticker? t = null;
        using var s = Session.Start(() => t = new GameObject("T").AddComponent<Ticker>());
        // Due at 1 second, while the object is hidden from 0.5 to 1.5 seconds, so the tick counted
        // below must have run on a hidden object.
        t!.Invoke(nameof(Ticker.Tick), 1f);
        var seq = t.StartSequence(t.OneSecond());
        t.StartSequence(t.EveryFrame());
        s.Seconds(0.5f);
        var resumed = t.Resumed;

        t.GameObject.SetActive(false);
        // The sequence ends inside SetActive, with no frame needed.
        Assert.False(seq.IsRunning);
        s.Seconds(1f);
        Assert.Equal(1, t.Ticks);
        Assert.False(t.SequenceDone);
        Assert.Equal(resumed, t.Resumed);

        // Shown again, the ended sequences stay ended.
        t.GameObject.SetActive(true);
        s.Seconds(1f);
        Assert.False(t.SequenceDone);
        Assert.Equal(resumed, t.Resumed);
        Assert.Equal(0, s.Runtime.RunningSequences);
    }

    [Fact]
    public void A_sequence_cannot_start_on_a_hidden_object()
    {
        Ticker? t = null;
        using var s = Session.Start(() => t = new GameObject("T").AddComponent<Ticker>());
        t!.GameObject.SetActive(false);
        // The start is refused with a log line and a handle that is not running, not with an
        // exception. The body does not run even to its first yield, so Resumed stays 0.
        var seq = t.StartSequence(t.EveryFrame());
        Assert.False(seq.IsRunning);
        Assert.Equal(0, t.Resumed);
        Assert.Contains(s.Runtime.Log.Lines, l => l.Contains("not started"));
    }

    [Fact]
    public void Destroying_an_object_ends_its_timed_calls_and_sequences()
    {
        Ticker? t = null;
        using var s = Session.Start(() => t = new GameObject("T").AddComponent<Ticker>());
        t!.Invoke(nameof(Ticker.Tick), 1f);
        t.InvokeRepeating(nameof(Ticker.OtherTick), 0.1f, 0.1f);
        t.StartSequence(t.OneSecond());
        t.StartSequence(t.EveryFrame());
        s.Seconds(0.5f);
        // OtherTick and EveryFrame have been running until now, so their counts are kept to show
        // that they stop here. Tick and OneSecond are due at 1 second and must not run at all.
        var (other, resumed) = (t.Other, t.Resumed);

        Objects.Destroy(t.GameObject);
        s.Seconds(1f);
        Assert.Equal(0, t.Ticks);
        Assert.Equal(other, t.Other);
        Assert.Equal(resumed, t.Resumed);
        Assert.False(t.SequenceDone);
        Assert.Equal(0, s.Runtime.PendingTimedCalls);
        Assert.Equal(0, s.Runtime.RunningSequences);
    }

    [Fact]
    public void A_destroy_request_stops_the_objects_sequences_in_the_same_frame()
    {
        Ticker? t = null;
        Behaviour? killer = null;
        using var s = Session.Start(() =>
        {
            killer = new GameObject("Killer").AddComponent<Ticker>();
            t = new GameObject("T").AddComponent<Ticker>();
        });
        // Sequences resume in the order they were started, so the killer's has to be started
        // before the victim's. The other way round, the victim would resume once more before the
        // request.
        killer!.StartSequence(KillInFrame(t!.GameObject));
        t.StartSequence(t.EveryFrame());
        s.Frames(1);
        var resumed = t.Resumed;
        s.Frames(1); // the killer's sequence resumes first and requests the destroy
        Assert.Equal(resumed, t.Resumed);
    }

    /// <summary>
    /// The first yield is reached inside StartSequence and the second in frame 1, so the destroy is
    /// requested in frame 2.
    /// </summary>
    private static IEnumerator KillInFrame(GameObject victim)
    {
        yield return null;
        yield return null;
        Objects.Destroy(victim);
    }

    [Fact]
    public void Repeating_calls_run_at_their_interval_until_cancelled_by_name()
    {
        Ticker? t = null;
        using var s = Session.Start(() => t = new GameObject("T").AddComponent<Ticker>());
        t!.InvokeRepeating(nameof(Ticker.Tick), 0.5f, 0.25f);
        t.InvokeRepeating(nameof(Ticker.OtherTick), 0.25f, 0.25f);
        // Ends 0.1 seconds after the calls due at 1.5, clear of the next ones at 1.75.
        s.Seconds(1.6f);
        Assert.Equal(5, t.Ticks);  // 0.5, 0.75, 1, 1.25, 1.5
        Assert.Equal(6, t.Other);
        Assert.True(t.IsInvoking(nameof(Ticker.Tick)));

        t.CancelInvoke(nameof(Ticker.Tick));
        Assert.False(t.IsInvoking(nameof(Ticker.Tick)));
        Assert.True(t.IsInvoking());
        s.Seconds(1f);
        Assert.Equal(5, t.Ticks);
        // Cancelling Tick by name leaves this one alone: it adds 1.75, 2, 2.25 and 2.5 to the six
        // before, as the clock is now at 2.6 seconds.
        Assert.Equal(10, t.Other);

        t.CancelInvoke();
        Assert.False(t.IsInvoking());
        s.Seconds(1f);
        Assert.Equal(10, t.Other);
    }

    [Fact]
    public void Repeating_calls_are_refused_a_non_positive_interval_and_unknown_methods_fail_at_once()
    {
        Ticker? t = null;
        using var s = Session.Start(() => t = new GameObject("T").AddComponent<Ticker>());
        Assert.Throws<ArgumentOutOfRangeException>(() => t!.InvokeRepeating(nameof(Ticker.Tick), 0f, 0f));
        // Names are looked up when the call is made, so a wrong one throws here and not a second
        // later when it would be due.
        Assert.Throws<MissingMethodException>(() => t!.Invoke("NoSuchMethod", 1f));
        Assert.Throws<MissingMethodException>(() => t!.StartSequence("NoSuchSequence"));
    }

    private sealed class Many : Behaviour
    {
        public List<int>? Shared;
        public int Index;
        public void Call() => Shared!.Add(Index);
        public int Answer() => 42;
    }

    /// <summary>
    /// Fills the queue with 600 calls in random order of time, cancels most of them and compares
    /// the rest with an order worked out apart from the runtime.
    /// </summary>
    [Fact]
    public void Many_timed_calls_run_in_order_of_time_then_of_making_and_cancelled_ones_never_run()
    {
        var ran = new List<int>();
        var scripts = new List<Many>();
        using var s = Session.Start(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                var m = new GameObject($"M{i}").AddComponent<Many>();
                m.Shared = ran;
                m.Index = i;
                scripts.Add(m);
            }
        });
        // A fixed seed keeps the calls the same from run to run.
        var random = new System.Random(5);
        var made = new List<(float due, int order, int who)>();
        for (var i = 0; i < 600; i++)
        {
            var who = random.Next(scripts.Count);
            // Only 39 values are possible, from 0.05 to 1.95 seconds, so 600 calls must share
            // times. Equal draws give equal floats, and since no frame runs while the calls are
            // made, their due times tie exactly.
            var due = random.Next(1, 40) * 0.05f; // many share a time
            scripts[who].Invoke(nameof(Many.Call), due);
            made.Add((due, i, who));
        }
        // All but the first five scripts cancel: most of the queue goes.
        foreach (var m in scripts.Skip(5)) m.CancelInvoke(nameof(Many.Call));
        var kept = made.Where(e => e.who < 5).OrderBy(e => e.due).ThenBy(e => e.order).Select(e => e.who).ToArray();
        // Cancelled calls leave the count at once, before any frame has run.
        Assert.Equal(kept.Length, s.Runtime.PendingTimedCalls);

        // Past the latest possible due time of 1.95 seconds, so the queue must be empty
        // afterwards.
        s.Seconds(2.5f);
        Assert.Equal(kept, ran);
        Assert.Equal(0, s.Runtime.PendingTimedCalls);
    }

    [Fact]
    public void A_method_that_returns_a_value_can_be_called_by_name()
    {
        Many? m = null;
        using var s = Session.Start(() => m = new GameObject("M").AddComponent<Many>());
        // The 42 goes nowhere; what matters is that a method which is not void is found by name
        // and its call leaves the queue when run.
        m!.Invoke(nameof(Many.Answer), 0.1f);
        Assert.True(m.IsInvoking(nameof(Many.Answer)));
        s.Seconds(0.2f);
        Assert.False(m.IsInvoking());
    }

    /// <summary>
    /// Records the frame in which each kind of delay ended, with -1 for not yet.
    /// </summary>
    private sealed class HalfSecond : Behaviour
    {
        public int DoneAtFrame = -1, CalledAtFrame = -1;
        protected override void OnStart()
        {
            StartSequence(Wait());
            Invoke(nameof(Call), 0.5f);
        }
        private void Call() => CalledAtFrame = Time.FrameCount;
        private IEnumerator Wait()
        {
            yield return new WaitSeconds(0.5f);
            DoneAtFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// The count must be exact although frame times such as 1/60 have no exact float value. If
    /// thirty of them summed to just under 0.5 and were compared strictly, the delay would end a
    /// frame late.
    /// </summary>
    [Theory]
    [InlineData(50, 25)]
    [InlineData(60, 30)]
    [InlineData(30, 15)]
    public void Half_a_second_takes_exactly_its_frames_at_common_frame_rates(int fps, int frames)
    {
        HalfSecond? h = null;
        using var s = Session.Start(() => h = new GameObject("H").AddComponent<HalfSecond>());
        Time.Scale = 1f;
        s.Frames(1, 1f / fps);  // starts in frame 1, at one frame of game time
        // The two spare frames let a late delay show the frame it ended in, instead of leaving -1.
        s.Frames(frames + 2, 1f / fps);
        // Counted from the start in frame 1: at 60 frames a second, 30 more end in frame 31.
        Assert.Equal(1 + frames, h!.DoneAtFrame);
        Assert.Equal(1 + frames, h.CalledAtFrame);
    }

    private sealed class Reinvoker : Behaviour
    {
        public int Calls;
        public void Again()
        {
            // Guarded so that a fault ends the test instead of hanging it.
            if (++Calls < 1000) Invoke(nameof(Again), 0f);
        }
    }

    /// <summary>
    /// A call made with no delay from inside a timed call has to wait for the next frame. Run in
    /// the same frame, it would go round until the guard stops it at 1000.
    /// </summary>
    [Fact]
    public void A_timed_call_that_calls_itself_again_at_once_runs_once_a_frame()
    {
        Reinvoker? r = null;
        using var s = Session.Start(() => r = new GameObject("R").AddComponent<Reinvoker>());
        r!.Invoke(nameof(Reinvoker.Again), 0f);
        s.Frames(5);
        Assert.Equal(5, r.Calls);
    }

    private sealed class Calls : Behaviour
    {
        public List<string> Order = new();
        public void A() => Order.Add("a");
        public void B() => Order.Add("b");
        public void C() => Order.Add("c");
    }

    [Fact]
    public void Timed_calls_due_in_the_same_frame_run_earliest_first_then_in_the_order_made()
    {
        Calls? c = null;
        using var s = Session.Start(() => c = new GameObject("C").AddComponent<Calls>());
        c!.Invoke(nameof(Calls.A), 0.30f);
        c.Invoke(nameof(Calls.B), 0.20f);
        c.Invoke(nameof(Calls.C), 0.20f);
        c.Invoke(nameof(Calls.A), 0.21f);
        s.Frames(1, 0.1f);
        Assert.Empty(c.Order);
        // These frames reach 0.2, 0.3 and 0.4 seconds. B and C share a due time of 0.20 and keep
        // the order they were made in; both A calls, at 0.21 and 0.30, come after them although
        // one was made first.
        s.Frames(3, 0.1f);
        Assert.Equal(["b", "c", "a", "a"], c.Order);
    }

    private sealed class Respawner : Behaviour
    {
        public List<string> Log = new();

        // Started by name, with and without an argument, as the match flow starts its sequences.
        public IEnumerator RespawnFirstEnemy()
        {
            Log.Add("respawn begins");
            yield return new WaitSeconds(3f);
            Log.Add("respawned");
        }

        public IEnumerator Spawn()
        {
            Log.Add("spawn default");
            yield return null;
        }

        /// <summary>
        /// Shares its name with the method above, so a start by name has to choose by whether an
        /// argument was given.
        /// </summary>
        public IEnumerator Spawn(int count)
        {
            Log.Add($"spawn {count}");
            yield return null;
        }

        /// <summary>
        /// Private, but still found when the test starts it by name. It logs 3 at once, 2 and 1
        /// after one and two seconds, and "go" after three.
        /// </summary>
        private IEnumerator Countdown(string label)
        {
            for (var i = 3; i > 0; i--)
            {
                Log.Add($"{label} {i}");
                yield return new WaitSeconds(1f);
            }
            Log.Add($"{label} go");
        }
    }

    [Fact]
    public void Sequences_start_by_method_name_with_or_without_an_argument_and_run_to_their_first_wait_at_once()
    {
        Respawner? r = null;
        using var s = Session.Start(() => r = new GameObject("Respawn").AddComponent<Respawner>());

        var seq = r!.StartSequence("RespawnFirstEnemy");
        Assert.Equal(["respawn begins"], r.Log);
        Assert.Equal("RespawnFirstEnemy", seq.Method);
        r.StartSequence("Countdown", "match");
        Assert.Equal(["respawn begins", "match 3"], r.Log);
        r.StartSequence("Spawn", 4);
        r.StartSequence("Spawn");
        Assert.Equal(["respawn begins", "match 3", "spawn 4", "spawn default"], r.Log);

        // 183 frames, three more than the 3 seconds need. Both long sequences end at 3 seconds,
        // "respawned" first because it was started first, and the three waits of one second must
        // not drift behind the single wait of three.
        s.Seconds(3.05f);
        Assert.Equal(["respawn begins", "match 3", "spawn 4", "spawn default", "match 2", "match 1", "respawned", "match go"], r.Log);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void A_sequence_started_by_name_stops_by_that_name()
    {
        Respawner? r = null;
        using var s = Session.Start(() => r = new GameObject("Respawn").AddComponent<Respawner>());
        r!.StartSequence("RespawnFirstEnemy");
        r.StartSequence("Countdown", "tdm");
        r.StopSequence("RespawnFirstEnemy");
        // Long enough for both to have finished, so the missing "respawned" is due to the stop,
        // while the countdown shows that other names are left running.
        s.Seconds(3.5f);
        Assert.DoesNotContain("respawned", r.Log);
        Assert.Contains("tdm go", r.Log);
    }

    private sealed class Nesting : Behaviour
    {
        public List<string> Log = new();
        public bool Gate;
        /// <summary>
        /// Frame number at the start of the test, so the log holds frames counted from there.
        /// </summary>
        public int Frame0;

        public IEnumerator Outer()
        {
            Log.Add("outer");
            // A yielded iterator runs as part of this sequence, and its first part runs at once,
            // without waiting for a frame.
            yield return Inner();
            Log.Add($"inner done at {Time.FrameCount - Frame0}");
            // Started as a sequence of its own, then waited for through its handle.
            var other = StartSequence(Other());
            yield return other;
            Log.Add($"other done at {Time.FrameCount - Frame0}");
            yield return new WaitUntil(() => Gate);
            Log.Add("gate open");
            // Reached in the frame the gate opens, while Gate is still true, so it holds until the
            // test closes the gate.
            yield return new WaitWhile(() => Gate);
            Log.Add("gate closed");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            yield return null;
            yield return null;
        }

        private IEnumerator Other()
        {
            yield return new WaitFrames(3);
        }
    }

    [Fact]
    public void Sequences_wait_for_nested_iterators_other_sequences_and_conditions()
    {
        Nesting? n = null;
        using var s = Session.Start(() => n = new GameObject("N").AddComponent<Nesting>());
        n!.Frame0 = Time.FrameCount;
        var seq = n.StartSequence(n.Outer());
        Assert.Equal(["outer", "inner"], n.Log);

        // Inner yields twice. Frame 1 resumes it to the second yield, and in frame 2 it ends and
        // Outer goes on within the same frame.
        s.Frames(2);
        Assert.Equal("inner done at 2", n.Log[^1]);
        // Other starts in frame 2 and waits 3 frames, so it ends in frame 5, and Outer resumes in
        // that frame too.
        s.Frames(3);
        Assert.Equal("other done at 5", n.Log[^1]);
        // The gate is still shut, so these frames must add nothing to the log.
        s.Frames(3);
        Assert.Equal("other done at 5", n.Log[^1]);
        n.Gate = true;
        s.Frames(1);
        Assert.Equal("gate open", n.Log[^1]);
        n.Gate = false;
        s.Frames(1);
        Assert.Equal("gate closed", n.Log[^1]);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void Time_scale_refuses_negative_and_non_finite_values()
    {
        using var s = Session.Start(() => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.Scale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.Scale = float.NaN);
        // A refused value leaves the scale as it was.
        Assert.Equal(1f, Time.Scale);
    }
}
