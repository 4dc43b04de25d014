/*
 * Starts a small test world, creates tweens on local variables or UI objects, advances a set
 * number of frames and compares the values with ones worked out by hand. A frame counts as 1/60 s,
 * so 30 frames are half of a one-second tween. Values in mid-flight are compared with a tolerance,
 * while many finished ones are compared exactly, because a tween must land on its end value and
 * not merely near it. Completion callbacks add to counters or logs, which show both when and how
 * often they ran.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.Tweening;

public class TweenTests
{
    // Hand-worked values of the curves.
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]       // overshoots
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutElastic, 0.25f, 0.91161165f)]
    public void A_tween_follows_its_ease(Ease ease, float t, float expected)
    {
        // The curve is checked alone first, then through a running tween, so a failure tells
        // whether the formula or the tween's timing is wrong. For OutQuad at 0.25 the tween runs
        // 15 frames and must read 100 * 0.4375 = 43.75.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
        using var world = TestWorld.Start(() => { });
        var value = 0f;
        Tween.Float(() => value, v => value = v, 100f, 1f).WithEase(ease);
        world.Frames((int)MathF.Round(t * 60));
        Assert.Equal(100f * expected, value, 2);
        // Another 60 frames go past the end of the one-second tween, so even an ease that
        // overshoots, such as OutBack, must rest at exactly 100.
        world.Frames(60);
        Assert.Equal(100f, value);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // The cases come from the enum itself, so a newly added ease is tested without a change
        // here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_a_sequence_runs_linearly()
    {
        using var world = TestWorld.Start(() => { });
        Assert.Equal(Ease.OutQuad, Tween.Value(0, 1, 1, _ => { }).Ease);
        Assert.Equal(Ease.Linear, Tween.Sequence().Ease);
    }

    [Fact]
    public void In_a_sequence_appended_tweens_follow_joined_ones_start_together_and_each_starts_from_the_value_it_finds()
    {
        using var world = TestWorld.Start(() => { });
        float x = 0, y = 0;
        var log = new List<string>();
        void Mark(string what) => log.Add($"{what} @{Time.FrameCount - 1}");
        // The timeline is x to 10 from 0 to 0.5 s, x to 20 from 0.5 to 1 s with y joined from 0.5
        // to 0.75 s, then the interval to 1.25 s, where the callback and the sequence's own
        // completion run in that order.
        var seq = Tween.Sequence()
            .Append(Tween.Float(() => x, v => x = v, 10f, 0.5f).WithEase(Ease.Linear).OnComplete(() => Mark("x to 10")))
            .Append(Tween.Float(() => x, v => x = v, 20f, 0.5f).WithEase(Ease.Linear).OnComplete(() => Mark("x to 20")))
            .Join(Tween.Float(() => y, v => y = v, 5f, 0.25f).WithEase(Ease.Linear).OnComplete(() => Mark("y to 5")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Mark("callback"))
            .OnComplete(() => Mark("sequence"));
        // 0.5 + 0.5 + 0.25; the joined y tween adds nothing, because it ends before the step it
        // runs beside.
        Assert.Equal(1.25f, seq.Duration);

        world.Frames(15);
        Assert.Equal(5f, x, 4);
        Assert.Equal(0f, y);
        world.Frames(15);
        Assert.Equal(10f, x, 4);
        Assert.Equal(0f, y, 4);
        world.Frames(15);
        // Frame 45 is half way through the second step. 15 is half way from 10 to 20, so that step
        // took its start from where the first ended; a start value read when the sequence was
        // built would be 0 and give 10.
        Assert.Equal(15f, x, 3);
        Assert.Equal(5f, y);       // ended: exactly its end value
        world.Frames(60);
        Assert.Equal(["x to 10 @30", "y to 5 @45", "x to 20 @60", "callback @75", "sequence @75"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void The_main_screen_leave_sequence_opens_the_next_screen_at_2_seconds_and_hides_the_first_at_4_25()
    {
        // Nine steps as the menu plays them: joins run with the step before; the last join is the 2.5 s cover fill.
        var moved = new List<RectTransform>();
        Image cover = null!;
        using var world = TestWorld.Start(() =>
        {
            var canvas = Ui.Canvas();
            for (var i = 0; i < 11; i++) moved.Add(Ui.Element(canvas.Transform, $"e{i}", Vector2.Zero, new Vector2(100, 100)));
            cover = Ui.Image(canvas.Transform, "cover", null, Color.Black, Vector2.Zero, new Vector2(1920, 1080));
            cover.FillMethod = FillMethod.Horizontal;
        });
        var left = new Vector2(-2000, 0);
        var events = new List<(string, int)>();
        cover.FillAmount = 0f;
        // Eight appended steps of 0.25 s make 2 s, so the last one ends at frame 120. The cover
        // fill is joined to that step and starts with it at 1.75 s; 1.75 + 2.5 = 4.25 s, which is
        // frame 255. Changing any step's length moves both events.
        Tween.Sequence()
            .Append(moved[0].TweenAnchoredPosition(left, 0.25f)).Join(moved[1].TweenAnchoredPosition(-left, 0.25f))
            .Append(moved[2].TweenScale(0f, 0.25f))
            .Append(moved[3].TweenAnchoredPosition(new Vector2(0, 2000), 0.25f)).Join(moved[4].TweenAnchoredPosition(new Vector2(0, 2000), 0.25f))
            .Append(moved[5].TweenAnchoredPosition(left, 0.25f))
            .Append(moved[6].TweenAnchoredPosition(left, 0.25f))
            .Append(moved[7].TweenAnchoredPosition(left, 0.25f))
            .Append(moved[8].TweenAnchoredPosition(left, 0.25f))
            .Append(moved[9].TweenAnchoredPosition(left, 0.25f).OnComplete(() => events.Add(("next screen", Time.FrameCount - 1))))
            .Join(cover.TweenFill(1.1f, 2.5f).OnComplete(() => events.Add(("hide", Time.FrameCount - 1))));
        world.Frames(300);
        Assert.Equal([("next screen", 120), ("hide", 255)], events);
        // The tween aims at 1.1, but the fill amount stops at 1.
        Assert.Equal(1f, cover.FillAmount);
        Assert.Equal(left, moved[9].AnchoredPosition);
        Assert.Equal(Vector3.Zero, moved[2].Transform.LocalScale);
    }

    [Fact]
    public void Insert_places_a_tween_at_a_time_and_a_sequence_cannot_change_once_running()
    {
        using var world = TestWorld.Start(() => { });
        float a = 0;
        // The interval fills 0 to 2 s and the tween is laid over it from 1 to 1.5 s. At frame 60
        // it has yet to move a, and at frame 75 it is half way, at 0.5.
        var seq = Tween.Sequence().AppendInterval(2f).Insert(1f, Tween.Float(() => a, v => a = v, 1f, 0.5f).WithEase(Ease.Linear));
        world.Frames(60);
        Assert.Equal(0f, a);
        world.Frames(15);
        Assert.Equal(0.5f, a, 4);
        // The sequence has already run 75 frames, so adding to it must throw rather than shift
        // steps under way.
        Assert.Throws<InvalidOperationException>(() => seq.Append(Tween.Value(0, 1, 1, _ => { })));
        // This sequence has not started; it is the loop count of -1 on the appended tween that
        // makes it throw.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(Tween.Value(0, 1, 1, _ => { }).WithLoops(-1)));
    }

    [Fact]
    public void At_time_scale_0_game_time_tweens_stand_still_and_real_time_tweens_go_on()
    {
        using var world = TestWorld.Start(() => { });
        float game = 0, real = 0;
        Tween.Float(() => game, v => game = v, 1f, 1f).WithEase(Ease.Linear);
        Tween.Float(() => real, v => real = v, 1f, 1f).WithEase(Ease.Linear).UseRealTime();
        world.Frames(30);
        // Both tweens stand at 0.5 here. The next 15 frames add 0.25 to the real-time one only,
        // and the last 30 frames at scale 1 bring the game-time one to its end.
        Time.Scale = 0f;
        world.Frames(15);
        Assert.Equal(0.5f, game, 4);
        Assert.Equal(0.75f, real, 4);
        Time.Scale = 1f;
        world.Frames(30);
        Assert.Equal(1f, game);
    }

    [Fact]
    public void Kill_stops_a_targets_tweens_where_they_are_and_kill_with_completion_jumps_to_the_end_once()
    {
        Image image = null!;
        using var world = TestWorld.Start(() => image = Ui.Image(Ui.Canvas().Transform, "i", null, Color.White, Vector2.Zero, new Vector2(10, 10)));
        var done = 0;
        image.FillAmount = 0f;
        image.TweenFill(1f, 1f).WithEase(Ease.Linear).OnComplete(() => done++);
        image.Transform.TweenScale(2f, 1f).WithEase(Ease.Linear).OnComplete(() => done++);
        world.Frames(30);
        Assert.True(Tween.IsTweening(image));
        // The first tween belongs to the image and the second to its transform. Killing by game
        // object reaches both, and the return value is the number killed.
        Assert.Equal(2, Tween.Kill(image.GameObject));    // the object's tweens: its image's and its transform's
        world.Frames(30);
        // The values are those of frame 30, although 30 more frames have passed: the fill is half
        // way from 0 to 1 and the scale half way from 1 to 2. A plain kill also skips the
        // completion callbacks.
        Assert.Equal(0.5f, image.FillAmount, 4);
        Assert.Equal(1.5f, image.Transform.LocalScale.X, 4);
        Assert.Equal(0, done);

        image.TweenFill(0f, 1f).OnComplete(() => done++);
        world.Frames(10);
        // With complete set, the kill puts the fill at its end value and runs the callback at
        // once. The 60 frames after it show that the callback does not run again when the tween
        // would have ended.
        Assert.Equal(1, Tween.Kill(image, complete: true));
        Assert.Equal(0f, image.FillAmount);
        world.Frames(60);
        Assert.Equal(1, done);
        Assert.False(Tween.IsTweening(image));
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_quietly()
    {
        Image image = null!;
        using var world = TestWorld.Start(() => image = Ui.Image(Ui.Canvas().Transform, "i", null, Color.White, Vector2.Zero, new Vector2(10, 10)));
        var done = 0;
        var seqDone = 0;
        var other = 0f;
        image.TweenAlpha(0f, 1f).OnComplete(() => done++);
        Tween.Sequence()
            .Append(image.TweenColor(Color.Red, 0.5f).OnComplete(() => done++))
            .Join(Tween.Float(() => other, v => other = v, 1f, 0.5f))
            .OnComplete(() => seqDone++);
        world.Frames(10);
        // At frame 10 all the tweens are still running. The two that target the image must stop
        // without their callbacks, while the one on a plain variable has no target to lose and
        // carries on to 1.
        Objects.Destroy(image.GameObject);
        world.Frames(60);
        Assert.Equal(0, done);
        Assert.Equal(1, seqDone);         // the sequence goes on with its other tweens
        Assert.Equal(1f, other);
        // Nothing may stay registered, or tweens of destroyed objects would pile up in the system.
        Assert.Equal(0, world.Systems.Tweens.RunningCount);
    }

    [Fact]
    public void The_completion_callback_runs_once_and_a_zero_length_tween_completes_in_its_own_frame()
    {
        RectTransform rt = null!;
        using var world = TestWorld.Start(() => rt = Ui.Element(Ui.Canvas().Transform, "e", Vector2.Zero, new Vector2(10, 10)));
        var done = 0;
        var tween = rt.TweenScale(0f, 0f).OnComplete(() => done++);
        world.Frames();
        Assert.Equal(Vector3.Zero, rt.Transform.LocalScale);
        Assert.True(tween.IsComplete);
        world.Frames(30);
        // The tween is already complete, so neither call may run the callback a second time.
        tween.Complete();
        tween.Kill(complete: true);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Frame 90 is 1.5 loops in. Incremental adds each loop's change to the last, so it reads 10 +
    /// 5 = 15 there and ends at 3 * 10 = 30, while Restart goes back to 0 for every loop.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 90, 5f, 10f)]     // half way through the second loop; ends at the end value
    [InlineData(LoopType.Yoyo, 2, 90, 5f, 0f)]         // on the way back; ends where it began
    [InlineData(LoopType.Incremental, 3, 90, 15f, 30f)]
    public void Loops_restart_go_back_and_forth_or_add_up(LoopType type, int loops, int frames, float midway, float end)
    {
        using var world = TestWorld.Start(() => { });
        var v = 0f;
        var done = 0;
        Tween.Float(() => v, x => v = x, 10f, 1f).WithEase(Ease.Linear).WithLoops(loops, type).OnComplete(() => done++);
        world.Frames(frames);
        Assert.Equal(midway, v, 3);
        // These frames alone cover all the loops, so the tween is past its end whatever the loop
        // count, and the single completion shows that the callback runs once for the whole tween
        // and not once per loop.
        world.Frames(60 * loops);
        Assert.Equal(end, v, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_it_finds_when_its_delay_is_over()
    {
        RectTransform rt = null!;
        using var world = TestWorld.Start(() => rt = Ui.Element(Ui.Canvas().Transform, "e", Vector2.Zero, new Vector2(10, 10)));
        rt.TweenAnchoredPosition(new Vector2(100, 0), 1f).WithEase(Ease.Linear).WithDelay(0.5f);
        world.Frames(20);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
        // Moved at frame 20, while the delay of 30 frames is still running. The tween must start
        // from this 50 and not from the 0 it had when created.
        rt.AnchoredPosition = new Vector2(50, 0);
        // Ten frames use up the delay and 30 take the tween half way from 50 to 100, which is 75.
        // A start value taken at creation would give 50 instead.
        world.Frames(10 + 30);
        Assert.Equal(new Vector2(75, 0), rt.AnchoredPosition);
    }

    [Fact]
    public void Shortcuts_tween_alpha_keeping_the_colour_colour_through_a_getter_and_a_slider_within_its_range()
    {
        Label label = null!;
        Slider slider = null!;
        using var world = TestWorld.Start(() =>
        {
            var canvas = Ui.Canvas();
            label = Ui.Label(canvas.Transform, "l", "x", 20, Vector2.Zero, new Vector2(10, 10));
            slider = Ui.Slider(canvas.Transform, "s", Vector2.Zero, new Vector2(100, 10), 0f, 4f, 1f);
        });
        // The three colour channels differ, so an alpha tween that overwrote or mixed them up
        // would show.
        label.Color = new Color(1f, 0.5f, 0.25f, 1f);
        var light = Color.White;
        label.TweenAlpha(0.2f, 0.5f);
        Tween.Color(() => light, c => light = c, Color.Red, 2f);
        // The target 6 lies outside the slider's range of 0 to 4, so the value must stop at 4.
        slider.TweenValue(6f, 1f).WithEase(Ease.Linear);
        world.Frames(60);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.2f), label.Color);
        Assert.Equal(4f, slider.Value);
        // White and red both have a red channel of 1, so only green and blue change; green goes
        // from 1 towards 0.
        Assert.Equal(1f, light.R);
        Assert.Equal(0.25f, light.G, 4);                  // out-quad half way is 0.75 of the change
        world.Frames(60);
        Assert.Equal(Color.Red, light);
    }
}
