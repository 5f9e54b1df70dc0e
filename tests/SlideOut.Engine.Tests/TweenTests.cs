/*
 * Checks the life of a tween: delay, easing, completion, killing, and what happens when its target
 * goes away. Time moves only when a test calls Step or Advance on its headless host, at 60 frames
 * a second, so frame counts stand for durations. A tween handle points into pooled storage that
 * later tweens reuse, so the handle of an ended tween must do nothing. However a tween ends, its
 * OnKill callback runs once, after the completion callback if there is one.
 */
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.Tests;

public class TweenTests
{
    private static HeadlessHost NewHost()
    {
        EngineConsole.WriteToStandardError = false;
        return new HeadlessHost();
    }

    [Fact]
    public void Move_completes_in_the_frame_its_delay_plus_duration_ends_with_the_exact_target()
    {
        using var host = NewHost();
        var go = new GameObject("block");
        go.transform.position = new Vector3(11, 2, 0);
        int completedAt = -1;
        var target = new Vector3(1.1f, 2.3f, 0);
        // 0.2 s delay + 0.5 s run at 60 fps = 42 frames after the creation frame.
        var tw = Tween.Move(go.transform, target, 0.5f, delay: 0.2f, onComplete: () => completedAt = Time.frameCount);
        int created = Time.frameCount;
        // Twelve frames are exactly the 0.2 s delay, so the block must not have moved yet.
        host.Step(12);
        Assert.Equal(new Vector3(11, 2, 0), go.transform.position); // still in its delay
        Assert.True(tw.IsPlaying);
        host.Step(15);
        // After 27 frames the run is half done, 15 of its 30 frames. The wide range keeps the
        // check independent of the default ease.
        Assert.InRange(go.transform.position.X, 1.2f, 10.9f);
        // This makes 41 frames, one short of the end, so a completion that comes a frame early is
        // caught.
        host.Step(14);
        Assert.Equal(-1, completedAt);
        host.Step(1);
        Assert.Equal(created + 42, completedAt);
        // Exact equality: the last frame must set the target itself, not a value interpolated
        // close to it.
        Assert.Equal(target, go.transform.position);
        Assert.False(tw.IsPlaying);
        Assert.False(Tween.IsTweening(go.transform));
    }

    [Fact]
    public void Scale_local_move_and_value_follow_their_ease_and_end_exactly()
    {
        using var host = NewHost();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(5, 0, 0);
        var child = new GameObject("c");
        // Without keeping the world position, the child stays at local zero, so the move runs from
        // 0 to 3 in local space.
        child.transform.SetParent(parent.transform, false);
        float value = 0;
        Tween.MoveLocal(child.transform, new Vector3(0, 3, 0), 1f, ease: Ease.Linear);
        Tween.Scale(child.transform, new Vector3(2, 2, 1), 1f, ease: Ease.InQuad);
        Tween.Value(10, 20, 1f, v => value = v, ease: Ease.Linear);
        host.Step(30); // half way
        // Halfway through, the linear tweens stand at 3 * 0.5 = 1.5 and 10 + 10 * 0.5 = 15.
        Assert.Equal(1.5f, child.transform.localPosition.Y, 3);
        Assert.Equal(1.25f, child.transform.localScale.X, 3); // 1 + 1 * 0.5²
        Assert.Equal(15f, value, 3);
        host.Step(30);
        // The parent's x of 5 plus the local y of 3 give the world position, which shows that
        // MoveLocal worked relative to the parent.
        Assert.Equal(new Vector3(5, 3, 0), child.transform.position);
        Assert.Equal(new Vector3(2, 2, 1), child.transform.localScale);
        Assert.Equal(20f, value);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Unscaled_tweens_ignore_time_scale_and_scaled_ones_wait()
    {
        using var host = NewHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        bool aDone = false, bDone = false;
        Tween.Move(a.transform, Vector3.One, 0.25f, onComplete: () => aDone = true, unscaled: true);
        Tween.Move(b.transform, Vector3.One, 0.25f, onComplete: () => bDone = true);
        Time.timeScale = 0;
        try
        {
            // Twenty frames are about 0.33 s of unscaled time, enough for the 0.25 s tween, while
            // scaled time stands still.
            host.Step(20);
            Assert.True(aDone);
            Assert.False(bDone);
            Assert.Equal(Vector3.Zero, b.transform.position);
        }
        finally { Time.timeScale = 1; }
    }

    [Fact]
    public void Kill_with_and_without_completion_and_stale_handles_stay_inert()
    {
        using var host = NewHost();
        var go = new GameObject("a");
        int completions = 0;
        var first = Tween.Move(go.transform, new Vector3(4, 0, 0), 1f, onComplete: () => completions++);
        host.Step(10);
        // A plain Kill leaves the object where it stands and runs no completion. The 100 frames
        // that follow are longer than the whole 60-frame run.
        first.Kill();
        var stopped = go.transform.position;
        host.Step(100);
        Assert.Equal(0, completions);
        Assert.Equal(stopped, go.transform.position);

        // The pool hands the same storage to the next tween; the old handle must not touch it.
        var second = Tween.Move(go.transform, new Vector3(0, 4, 0), 1f, onComplete: () => completions++);
        first.Kill(complete: true);
        Assert.True(second.IsPlaying);

        // Killing by target with completion moves the object to the end and runs the callback at
        // once, without a further step. The count is 1 because the first tween never completed.
        Tween.Kill(go.transform, complete: true);
        Assert.Equal(1, completions);
        Assert.Equal(new Vector3(0, 4, 0), go.transform.position);
        Assert.False(second.IsPlaying);
        // A default handle belongs to no tween and must be usable all the same.
        Assert.False(default(Tween).IsPlaying);
    }

    [Fact]
    public void Tweens_of_destroyed_or_deactivated_objects_are_dropped_without_completion()
    {
        using var host = NewHost();
        var gone = new GameObject("gone");
        var hidden = new GameObject("hidden");
        int completions = 0;
        Tween.Move(gone.transform, Vector3.One, 0.5f, onComplete: () => completions++);
        var h = Tween.Scale(hidden.transform, Vector3.Zero, 0.5f, onComplete: () => completions++);
        // Five of 30 frames, so both tweens are under way when their targets go away.
        host.Step(5);
        GameObject.Destroy(gone);
        hidden.SetActive(false);
        host.Step(60);
        Assert.Equal(0, completions);
        Assert.False(h.IsPlaying);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_completion_can_start_the_next_tween_and_a_throwing_one_is_logged()
    {
        using var host = NewHost();
        var go = new GameObject("a");
        var logged = new List<string>();
        EngineConsole.LogCallback cb = (m, _, _) => logged.Add(m);
        EngineConsole.logMessageReceived += cb;
        try
        {
            bool chained = false;
            // The second tween starts on the same transform from inside the first one's
            // completion, while the first is just ending. Each takes 6 frames, so 20 leave room
            // for both.
            Tween.Move(go.transform, new Vector3(1, 0, 0), 0.1f, onComplete: () =>
                Tween.Move(go.transform, new Vector3(1, 1, 0), 0.1f, onComplete: () => chained = true));
            // This one ends after 3 frames, before the chained tweens do, so its exception must
            // not stop the others from advancing.
            Tween.Value(0, 1, 0.05f, _ => { }, onComplete: () => throw new InvalidOperationException("callback broke"));
            host.Step(20);
            Assert.True(chained);
            Assert.Equal(new Vector3(1, 1, 0), go.transform.position);
            Assert.Contains(logged, m => m.Contains("callback broke"));
        }
        finally { EngineConsole.logMessageReceived -= cb; }
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Five decimals leave room for float rounding in the curves.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        using var host = NewHost();
        var go = new GameObject("a");
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Move(go.transform, Vector3.One, -1f));
        // NaN compares false with everything, so a check for negative values alone would accept
        // it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Move(go.transform, Vector3.One, 1f, delay: float.NaN));
        Assert.Throws<ArgumentNullException>(() => Tween.Value(0, 1, 1, null!));
    }

    [Fact]
    public void Steady_stream_of_tweens_reuses_pooled_storage()
    {
        using var host = NewHost();
        var go = new GameObject("a");
        // The delegates are made once, outside the loops, so that the measurement does not count
        // them.
        Action done = () => { };
        Action<float> set = _ => { };
        // Warms up the pools and the compiled code first. Each tween lasts 3 frames and each round
        // steps 5, so both have ended and returned their storage before the next pair starts.
        for (int i = 0; i < 5; i++) { Tween.Move(go.transform, Vector3.One, 0.05f, onComplete: done); Tween.Value(0, 1, 0.05f, set); host.Step(5); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { Tween.Move(go.transform, Vector3.One, 0.05f, onComplete: done); Tween.Value(0, 1, 0.05f, set); host.Step(5); }
        // The counter covers the current thread alone, so tests running beside this one do not
        // disturb it. The zero includes the host's own steps.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The ways a tween can end, each paired in the test below with whether the completion callback
    /// is expected to run.
    /// </summary>
    public enum Ending
    {
        Completed,
        Killed,
        KilledToTheEnd,
        TargetSwitchedOff,
        TargetDestroyed,
    }

    [Theory]
    [InlineData(Ending.Completed, true)]
    [InlineData(Ending.Killed, false)]
    [InlineData(Ending.KilledToTheEnd, true)]
    [InlineData(Ending.TargetSwitchedOff, false)]
    [InlineData(Ending.TargetDestroyed, false)]
    public void OnKill_WhateverEndsTheTween_RunsOnceAfterAnyCompletion(Ending ending, bool completes)
    {
        using var host = NewHost();
        var go = new GameObject("block");
        var calls = new List<string>();
        // Both callbacks write to one list, so the comparison checks their order as well as their
        // number.
        var tw = Tween.Move(go.transform, new Vector3(3, 0, 0), 0.3f, onComplete: () => calls.Add("complete")).OnKill(() => calls.Add("end"));
        // Three of 18 frames, so the tween is still running when the chosen ending strikes.
        host.Step(3);
        switch (ending)
        {
            case Ending.Completed: host.Advance(0.4f); break;
            case Ending.Killed: tw.Kill(); break;
            case Ending.KilledToTheEnd: Tween.Kill(go.transform, complete: true); break;
            case Ending.TargetSwitchedOff: go.SetActive(false); break;
            case Ending.TargetDestroyed: GameObject.Destroy(go); break;
        }
        // Gives the host frames in which to notice a target that was switched off or destroyed,
        // and shows that no callback runs a second time afterwards.
        host.Step(30);
        Assert.Equal(completes ? new[] { "complete", "end" } : new[] { "end" }, calls);
        Assert.False(tw.IsPlaying);

        // The handle of an ended tween is inert: a late OnKill reaches no other tween that reuses its storage.
        var next = Tween.Value(0, 1, 0.1f, _ => { });
        tw.OnKill(() => calls.Add("late"));
        // Longer than the new tween's 0.1 s, so it ends here; a callback wrongly attached to it
        // would have run by now.
        host.Advance(0.2f);
        Assert.DoesNotContain("late", calls);
        Assert.False(next.IsPlaying);
    }
}
