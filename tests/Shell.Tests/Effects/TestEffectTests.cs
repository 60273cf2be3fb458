/*
 * Checks the draw-result reveal by playing it on a RevealRig and reading the "name:argument@time"
 * strings that its callbacks record. A typical test calls Init, runs frames to a time or a
 * condition, sends a next, skip or key request, and then compares the recorded calls with the
 * state of the scene. Notice 01 marks the start of the drop sequence, 02 and 03 its end, and 04 a
 * ring step, so their times serve as reference points. Limits are given in frames, since the
 * reveal only advances when a frame runs. The effect registry and the tween list are static and
 * are emptied after each test.
 */
using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Effects;

/// <summary>The draw-result reveal's timeline, its guards, its end and its registry.</summary>
[Collection("Engine")]
public sealed class TestEffectTests : IDisposable
{
    readonly LuaHostWorld _w = new();

    /// <summary>
    /// Both static lists are emptied while the world still exists, so no effect or tween of this
    /// test reaches the next one.
    /// </summary>
    public void Dispose()
    {
        TestEffect.ClearAll();
        UITweener.ClearAll();
        _w.Dispose();
    }

    /// <summary>
    /// The local position at which each dropped ball comes to rest.
    /// </summary>
    static readonly Vector3 Dropped = new(0, -210, 0);

    /// <summary>
    /// The last ball is the smaller of items and balls, minus one: 3 items on 8 balls end with ball
    /// 2, 11 items on 8 balls with ball 7.
    /// </summary>
    [Theory]
    [InlineData(3, 8, 2)]
    [InlineData(11, 8, 7)]
    public void The_balls_of_the_items_drop_between_1_1_and_1_2_s_and_the_last_one_ends_the_drop(int items, int balls, int last)
    {
        var r = new RevealRig(_w, balls);
        r.Init(items);
        // Init leaves one ball active per item and turns the surplus off; with 11 items all 8 stay
        // on.
        Assert.Equal(Enumerable.Range(0, balls).Select(i => i < items), r.Balls.Select(b => b.GameObject.ActiveSelf));
        r.Frame();
        double start = r.TimeOf("01");
        // The x positions are read after Init and the first frame, so they include any placing
        // Init did; until the drop only y may change.
        var xs = r.Balls.Select(b => b.localPosition.X).ToArray();
        r.RunTo(start + 1.1 - RevealRig.Step);
        for (int i = 0; i < balls; i++)
        {
            Assert.Equal(xs[i], r.Balls[i].localPosition.X);
            Assert.True(r.Balls[i].localPosition.Y >= 60, $"ball {i} moved before 1.1 s");
        }
        Assert.Empty(r.Named("02"));
        // The two extra frames allow for a wait and a tween that each end at a frame boundary and
        // not at the exact time.
        r.RunTo(start + 1.2 + 2 * RevealRig.Step);
        for (int i = 0; i <= last; i++) Assert.Equal(Dropped, r.Balls[i].localPosition);
        Assert.Single(r.Named("02"));
        Assert.Single(r.Named("03"));
        Assert.False(r.Effect.BigBallParent!.ActiveSelf);
        // Only the last dropping ball carries a finish handler. A handler on each ball would
        // report the end of the drop once per ball, and 02 and 03 must come once.
        for (int i = 0; i < balls; i++)
            Assert.Equal(i == last, r.Balls[i].GameObject.GetComponent<TweenPosition>()!.onFinished.Count > 0);
        // The ring phase starts the frame after: the first circle moved, ring step 1 turning towards −30°.
        r.Frame();
        Assert.Equal(new Vector3(-65, 110, 0), r.Effect.RotateCircle[0].Transform.localPosition);
        Assert.Equal(1, r.Effect.m_curIndex);
        Assert.Single(r.Named("04"));
        Assert.Equal(new Vector3(0, 0, -30), r.Ring.GameObject.GetComponent<TweenRotation>()!.to);
    }

    [Fact]
    public void A_reveal_of_three_items_gives_the_items_one_to_three_to_both_callbacks_then_ends_and_stops()
    {
        var r = new RevealRig(_w);
        r.Init(3);
        for (int item = 1; item <= 3; item++)
        {
            r.ShowArt(item);
            Assert.True(r.ItemShow.ActiveSelf);
            // No request follows the third item here, because the one that ends the reveal is made
            // by hand below, where its effects are checked.
            if (item < 3) r.Next();
        }
        // The slice starts after "shixiang:", 9 characters, and stops at the time mark; "texture:"
        // below takes 8.
        Assert.Equal(new[] { 1, 2, 3 }, r.Named("shixiang").Select(c => int.Parse(c[9..c.IndexOf('@')])));
        Assert.Equal(new[] { 1, 2, 3 }, r.Named("texture").Select(c => int.Parse(c[8..c.IndexOf('@')])));
        Assert.Equal(3, r.Named("04").Count());
        Assert.Equal(3, r.Named("05").Count());
        // The ring turns −30° per item, cumulatively.
        Assert.Equal(new Vector3(0, 0, -90), r.Ring.GameObject.GetComponent<TweenRotation>()!.to);

        // Called directly and followed by two frames, so the end has to come within that short
        // span.
        r.Effect.OnClickRotateCircleNext();
        r.Frame();
        r.Frame();
        Assert.Single(r.Named("end"));
        Assert.StartsWith("end:test1,test2", r.Named("end").Single());
        Assert.False(r.Bg1.ActiveSelf);
        Assert.True(r.Bg2.ActiveSelf);
        Assert.False(r.Effect.GameObject.ActiveSelf);
        // Notice 06 belongs to the end of a one-item reveal, so a reveal of several items must not
        // give it.
        Assert.Empty(r.Named("06"));
    }

    [Fact]
    public void The_timings_follow_the_table_from_the_ring_step_to_the_art()
    {
        var r = new RevealRig(_w);
        r.Init(2);
        r.ShowArt(1);
        double ring = r.TimeOf("04"), shixiang = r.TimeOf("shixiang"), crack2 = r.TimeOf("05"), art = r.TimeOf("texture");
        // The lower limit is the wait itself; the upper one adds two frames, since a routine
        // resumes only at the first frame after its wait is over.
        Assert.InRange(shixiang - ring, 0.5, 0.5 + 2 * RevealRig.Step);
        // Picture at +0.8 s, then crack 1 counts 0.2 s and crack 2 0.1 s from the next frame on.
        Assert.InRange(crack2 - ring, 1.1, 1.1 + 3 * RevealRig.Step);
        // The art counts down from the frame crack 2 shows in.
        Assert.InRange(art - crack2, 1.0 - 2 * RevealRig.Step, 1.0 + RevealRig.Step);
        Assert.True(r.Effect.Crack_effect_1!.enabled && r.Effect.Crack_effect_2!.enabled);
        var fade = r.ItemShow.Transform.Find("Item_Texture1")!.GameObject.GetComponent<TweenAlpha>()!;
        // The art fades in from half to full opacity over 0.8 s of scaled game time.
        Assert.Equal((0.5f, 1f, 0.8f, false), (fade.from, fade.to, fade.duration, fade.ignoreTimeScale));
    }

    [Fact]
    public void A_reveal_of_one_item_has_no_turn_ends_with_notice_06_and_then_does_nothing()
    {
        var r = new RevealRig(_w);
        r.Init(1);
        // Init itself moves a single ball to the middle: the rig had placed ball 0 at (-140, 60,
        // 0).
        Assert.Equal(new Vector3(0, 185, 0), r.Balls[0].localPosition);
        r.ShowArt(1);
        Assert.Equal(Quaternion.Identity, r.Ring.localRotation);
        Assert.Equal(Vector3.Zero, r.Ring.GameObject.GetComponent<TweenRotation>()!.to);
        // The object stays active after a one-item end, so Next recognises that the request took
        // effect by isOneEnd.
        r.Next();
        Assert.Single(r.Named("end"));
        Assert.Equal(new[] { "06:显示按钮" }, r.Named("06").Select(c => c.Split('@')[0]));
        Assert.True(r.Effect.isOneEnd);
        Assert.True(r.Effect.GameObject.ActiveSelf);
        // The number of calls is taken after the end; a further request and 3 s of frames must
        // leave it unchanged.
        int calls = r.Calls.Count;
        r.Effect.OnClickRotateCircleNext();
        r.RunTo(r.Now + 3);
        Assert.Equal(calls, r.Calls.Count);
    }

    [Fact]
    public void A_second_init_with_more_items_drops_only_when_asked_and_gives_notices_02_and_03_once()
    {
        var r = new RevealRig(_w);
        r.Init(2);
        r.RunUntil(() => r.Named("02").Any());
        r.Effect.OnClickSkip();
        Assert.False(r.Effect.GameObject.ActiveSelf);
        // Cleared so that the counts below cover the second Init alone.
        r.Calls.Clear();

        r.Init(5);
        r.RunTo(r.Now + 2);
        Assert.Empty(r.Named("02"));   // the sequence starts by itself only once per component
        r.Effect.OnPlayBigBallTween();
        // Half a second is enough because the direct call skips the 1.1 s wait that comes before
        // an automatic drop.
        r.RunTo(r.Now + 0.5);
        Assert.Single(r.Named("02"));
        Assert.Single(r.Named("03"));
        Assert.Empty(r.Named("01"));
    }

    [Fact]
    public void Next_is_ignored_before_the_ring_phase_while_turning_and_before_the_art()
    {
        var r = new RevealRig(_w);
        r.Init(3);
        r.Frame();
        r.Effect.OnClickRotateCircleNext();                       // before the ring phase
        r.RunUntil(() => r.Effect.m_curIndex == 1);
        Assert.True(r.Effect.isPlayingSmallCircleTween);
        r.Effect.OnClickRotateCircleNext();                       // while the ring turns
        r.RunUntil(() => !r.Effect.isPlayingSmallCircleTween);
        r.Effect.OnClickRotateCircleNext();                       // before the art
        r.ShowArt(1);
        // The extra half second would bring out a request that had been queued instead of ignored;
        // the index stays at 1 and notice 04 has come once.
        r.RunTo(r.Now + 0.5);
        Assert.Equal(1, r.Effect.m_curIndex);
        Assert.Single(r.Named("04"));
    }

    [Fact]
    public void With_fewer_circles_than_items_the_next_item_still_shows_and_the_request_after_it_ends_the_reveal()
    {
        // Items 1 to 3 each have a circle. Item 4 finds no circle_4, so circle_3 stays the current
        // one while its art still shows, and the request after it ends the reveal before item 5.
        var r = new RevealRig(_w, circles: 3);
        r.Init(5);
        for (int item = 1; item <= 4; item++)
        {
            r.ShowArt(item);
            if (item < 4) r.Next();
        }
        Assert.Equal("circle_3", r.Effect.m_curCircleSmallBall!.name);
        r.Next();
        Assert.True(_w.Log.Contains("m_curIndex = 4"));
        Assert.Single(r.Named("end"));
        Assert.Equal(4, r.Named("texture").Count());
    }

    [Theory]
    [InlineData(true, "items=0")]
    [InlineData(false, "items=3")]
    public void A_skip_while_the_art_is_shown_resets_before_the_end_notice_and_earlier_it_does_not(bool artShown, string items)
    {
        // The end callback writes the item count at the moment it is called, which makes the order
        // visible: 0 means the list was reset first, 3 means it was still full.
        var r = new RevealRig(_w);
        r.Init(3);
        if (artShown) r.ShowArt(1);
        else r.RunUntil(() => r.Named("shixiang").Any());
        r.Effect.OnClickSkip();
        Assert.EndsWith(items, r.Named("end").Single());
        Assert.True(_w.Log.Contains("---OnClickSkip"));
    }

    [Fact]
    public void The_several_item_end_stops_the_objects_routines_and_a_missing_end_callback_is_logged()
    {
        var r = new RevealRig(_w);
        // Init is called without the rig's recorder to leave the end callback and the notices
        // null; only the two required callbacks are given.
        r.Effect.Init(3, _ => { }, i => r.Calls.Add("shixiang:" + i), null, null, null, null, null, null, null, null);
        r.RunUntil(() => r.Effect.m_curIndex == 1);
        r.Effect.OnClickSkip();                                   // during the picture routine's first wait
        Assert.True(_w.Log.Contains("m_callBack is null"));
        // Two seconds is longer than the 0.5 s wait of the picture routine, so a routine that
        // survived the skip would have recorded a call by now.
        r.RunTo(r.Now + 2);
        Assert.Empty(r.Named("shixiang"));
        Assert.False(r.ItemImg.ActiveSelf);
    }

    [Fact]
    public void Clear_all_mid_reveal_releases_the_callbacks_once_and_the_reveal_still_runs_to_its_end()
    {
        var r = new RevealRig(_w);
        r.Init(2);
        r.RunUntil(() => r.Named("04").Any());
        // ClearAll drops the callbacks and the registry entry but does not stop the routines: the
        // reveal goes on, silently, and the number of recorded calls stays the same.
        TestEffect.ClearAll();
        Assert.True(r.Effect.m_b_dised);
        Assert.Null(r.Effect.m_callBackSetTexture);
        Assert.DoesNotContain(r.Effect, TestEffect.testEffectsList.Snapshot());
        int calls = r.Calls.Count;
        r.RunUntil(() => r.Effect.isItemShowActive);
        r.Next();
        r.RunUntil(() => r.Effect.isItemShowActive);
        r.Next();
        Assert.False(r.Effect.GameObject.ActiveSelf);
        Assert.Equal(calls, r.Calls.Count);
        Assert.True(_w.Log.Contains("m_callBack is null"));

        // Destroying an effect that was already released must not log an exception from a second
        // release.
        GameObject.Destroy(r.Effect.GameObject);
        r.Frame();
        Assert.DoesNotContain(_w.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void Without_the_two_required_callbacks_init_warns_and_the_reveal_runs_to_its_end()
    {
        var r = new RevealRig(_w);
        r.Init(2, withRequired: false);
        Assert.True(_w.Log.Contains("callBackSetTexture is missing"));
        Assert.True(_w.Log.Contains("callBackSetShiXiang is missing"));
        r.RunUntil(() => r.Effect.isItemShowActive);
        // With no texture callback to record, isItemShowActive is the sign that the art is up and
        // the next request will be accepted.
        r.Next();
        r.RunUntil(() => r.Effect.isItemShowActive);
        r.Next();
        Assert.Single(r.Named("end"));
        Assert.DoesNotContain(_w.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_last_ball_without_a_tween_still_ends_the_drop_and_with_no_tween_at_all_it_ends_at_once()
    {
        // Ball 2 is the last of three but has no tween to report its finish, so the handler goes
        // to ball 1, the last one that has a tween.
        var r = new RevealRig(_w, ballHasTween: i => i != 2);
        r.Init(3);
        r.RunUntil(() => r.Named("02").Any(), 3);
        Assert.Single(r.Named("02"));
        Assert.True(r.Balls[1].GameObject.GetComponent<TweenPosition>()!.onFinished.Count > 0);

        var bare = new RevealRig(_w, ballHasTween: _ => false);
        bare.Init(3);
        bare.Frame();
        // No frame runs between this call and the assert: with nothing to wait for, notice 02
        // comes inside the call.
        bare.Effect.OnPlayBigBallTween();
        Assert.Single(bare.Named("02"));
        Assert.True(bare.Effect.isBigBallTweenFinish);
    }

    /// <summary>
    /// Each key restarts the reveal with its own number of items: V with 11, B with 1.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.V, 11)]
    [InlineData(KeyCode.B, 1)]
    public void A_reset_by_key_stops_the_old_picture_routine_so_nothing_is_shown_before_the_balls_drop(KeyCode key, int items)
    {
        var r = new RevealRig(_w);
        r.Init(3);
        r.RunUntil(() => r.Effect.m_curIndex == 1);               // the picture routine waits its 0.5 s
        // A snapshot with the key down followed by an empty one makes a single tap, so the key
        // does not stay held and reset the reveal again.
        Input.Inject(new InputSnapshot { Keys = new HashSet<KeyCode> { key } });
        Input.Inject(InputSnapshot.Empty);
        r.Frame();
        r.Frame();
        Assert.Equal(items, r.Effect.m_itemList.Count);
        // Longer than the 0.5 s the old routine still had to wait at most, so it would have shown
        // its picture by now if the reset had left it running.
        r.RunTo(r.Now + 2);
        Assert.Empty(r.Named("shixiang"));
        Assert.False(r.ItemImg.ActiveSelf);
        Assert.False(r.Effect.isActiveItemImg);

        r.Effect.OnPlayBigBallTween();
        r.RunUntil(() => r.Named("shixiang").Any(), 3);
        // The single entry is for item 1: the new reveal starts its count again and nothing came
        // from the old one.
        Assert.StartsWith("shixiang:1@", r.Named("shixiang").Single());
    }
}
