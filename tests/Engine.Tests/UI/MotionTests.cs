/*
 * Advances tweens, sequences, animators and particle emitters in fixed steps and checks their
 * values, callback counts and event times. Frame moves the loop by one step and RunFor by a span;
 * the spans add up on one clock, which Now reads, so logged event times count from the start of
 * the test. The card tests share CardAnimator, which builds the nodes, clips, states and
 * transitions and logs each raised event. Update(0) lets an animator act on a trigger or a Play
 * call without moving that clock.
 */
using System.Numerics;
using Pitwall.Engine.Testing;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Tests.UI;

/// <summary>Tweens, sequences, animators and particles against the manual clock (steps of 1/8 s are exact in binary).</summary>
public class MotionTests : IDisposable
{
    /// <summary>
    /// The spans given to RunFor are multiples of this step, so they are whole numbers of frames:
    /// 0.375 is three and 5.25 is forty-two.
    /// </summary>
    private const float STEP = 0.125f;
    private readonly FrameDriver m_Driver = new(step: STEP);

    public void Dispose() => m_Driver.Dispose();

    private float Now => (float)m_Driver.Loop.Time.TimeSinceStart;

    /// <summary>
    /// At 1.25 s a second lap is a quarter through: restarting gives 2 and going back gives 8 - 2 =
    /// 6. Incremental laps start where the last one ended, so 1.5 s gives 8 + 4 = 12. A count of -1
    /// repeats without end, and a finished tween holds its last value, which after two yoyo laps is
    /// 0. Squared ease turns 0.5 into 0.25, hence 2.
    /// </summary>
    [Theory]
    // loops, loop type, ease squared?, delay, time -> value (0 to 8 over 1 s)
    [InlineData(1, LoopType.Restart, false, 0, 0.5, 4)]
    [InlineData(1, LoopType.Restart, true, 0, 0.5, 2)]
    [InlineData(1, LoopType.Restart, false, 0.5, 0.5, 0)]
    [InlineData(1, LoopType.Restart, false, 0.5, 0.75, 2)]
    [InlineData(1, LoopType.Restart, false, 0, 3, 8)]
    [InlineData(2, LoopType.Restart, false, 0, 1.25, 2)]
    [InlineData(2, LoopType.Yoyo, false, 0, 1.25, 6)]
    [InlineData(2, LoopType.Yoyo, false, 0, 2.5, 0)]
    [InlineData(2, LoopType.Incremental, false, 0, 1.5, 12)]
    [InlineData(-1, LoopType.Restart, false, 0, 5.25, 2)]
    public void Float_tween_is_exact_at_each_time(int loops, LoopType type, bool squared, float delay, float time, float expected)
    {
        float value = 0;
        Tween t = Tween.To(0f, 8f, 1f, v => value = v).SetLoops(loops, type).SetDelay(delay);
        if (squared)
            t.SetEase(x => x * x);
        m_Driver.RunFor(time);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void Completion_runs_once_and_kill_stops_without_completing()
    {
        float a = 0, b = 0;
        int doneA = 0, doneB = 0, killedB = 0;
        Tween.To(0f, 1f, 0.5f, v => a = v).OnComplete(() => doneA++);
        Tween tb = Tween.To(0f, 1f, 1f, v => b = v).OnComplete(() => doneB++).OnKill(() => killedB++);
        m_Driver.RunFor(0.25f);
        // Killed after 0.25 s of a 1 s tween, so b has to stay at 0.25 through the further second
        // that follows.
        tb.Kill();
        m_Driver.RunFor(1f);
        Assert.Equal((1f, 1), (a, doneA));
        // Kill raises OnKill and not OnComplete.
        Assert.Equal((0.25f, 0, 1), (b, doneB, killedB));

        float c = 0;
        int doneC = 0;
        Tween tc = Tween.To(0f, 1f, 1f, v => c = v).OnComplete(() => doneC++);
        m_Driver.Frame();
        // Completing early jumps to the end value and raises OnComplete. The frame after it would
        // show a second completion if the tween were still being updated.
        tc.Complete();
        m_Driver.Frame();
        Assert.Equal((1f, 1), (c, doneC));
        Assert.False(tc.IsActive);
    }

    [Fact]
    public void Ignoring_time_scale_keeps_a_tween_moving_while_the_game_is_paused()
    {
        float scaled = 0, unscaled = 0;
        Tween.To(0f, 1f, 1f, v => scaled = v);
        Tween.To(0f, 1f, 1f, v => unscaled = v).SetUpdate(ignoreTimeScale: true);
        // Set before the first step, so the scaled tween never receives any time, while RunFor
        // still makes its four steps.
        m_Driver.Loop.Time.TimeScale = 0;
        m_Driver.RunFor(0.5f);
        Assert.Equal(0, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void Property_tweens_move_positions_sizes_colours_and_alpha_and_die_with_their_object()
    {
        RectTransform root = new("root");
        root.With(new Canvas());
        RectTransform box = root.Add(new RectTransform("box") { Anchors = AnchorPreset.TopLeft, Size = new(100, 100) });
        Image image = box.With(new Image { Color = new Color(0, 0, 0) });
        CanvasGroup group = box.With(new CanvasGroup());
        box.TweenAnchoredPosition(new Vector2(200, 400), 1);
        box.TweenSize(new Vector2(300, 100), 1);
        image.TweenColor(new Color(200, 100, 0), 1);
        group.TweenAlpha(0, 1);
        // Half of each 1 s tween has run, so every value lies midway between its start and its
        // target; for alpha that is between 1 and 0.
        m_Driver.RunFor(0.5f);
        Assert.Equal(new Vector2(100, 200), box.AnchoredPosition);
        Assert.Equal(new Vector2(200, 100), box.Size);
        Assert.Equal(new Color(100, 50, 0), image.Color);
        Assert.Equal(0.5f, group.Alpha, 3);

        // Started just before the object is destroyed and with 1 s to run. Two frames cover only
        // 0.25 s, so it can be inactive only because its object is gone.
        Tween scale = box.TweenScale(2, 1);
        GameObject.Destroy(box.GameObject);
        m_Driver.Frames(2);
        Assert.False(scale.IsActive);
    }

    [Fact]
    public void Sequence_appends_joins_inserts_and_calls_back_on_its_timeline()
    {
        float a = 0, b = 0, c = 0, d = 0;
        var calls = new List<(string, float)>();
        // Join starts b together with the tween appended before it, at 0. The second Append waits
        // for a to end at 1, Insert places d at 0.5 whatever the order, and the callback lands at
        // the end of c, at 2.
        Sequence s = Tween.Sequence()
            .Append(Tween.To(0f, 1f, 1f, v => a = v))
            .Join(Tween.To(0f, 2f, 0.5f, v => b = v))
            .Append(Tween.To(0f, 1f, 1f, v => c = v))
            .Insert(0.5f, Tween.To(0f, 1f, 0.5f, v => d = v))
            .AppendCallback(() => calls.Add(("end", Now)));
        s.OnComplete(() => calls.Add(("complete", Now)));
        Assert.Equal(2, s.Duration, 3);

        m_Driver.RunFor(0.25f);
        // A quarter second is a quarter of a but half of b, which runs from 0 to 2 in 0.5 s.
        Assert.Equal((0.25f, 1f, 0f, 0f), (a, b, c, d));
        m_Driver.RunFor(0.5f);
        // At 0.75 s b is finished and holds 2, d is halfway through its span from 0.5 to 1, and c
        // has yet to start.
        Assert.Equal((0.75f, 2f, 0f, 0.5f), (a, b, c, d));
        m_Driver.RunFor(0.75f);
        Assert.Equal((1f, 2f, 0.5f, 1f), (a, b, c, d));
        m_Driver.RunFor(1f);
        Assert.Equal(1f, c);
        // The clock stands at 2.5, yet both entries say 2: they were raised in the step that
        // reached the end, the timeline callback before the completion.
        Assert.Equal([("end", 2f), ("complete", 2f)], calls);
    }

    /// <summary>
    /// Builds the card used by the three card tests. The caller passes the clock as a function, so
    /// each log entry takes the time at which its event is raised.
    /// </summary>
    private static Animator CardAnimator(RectTransform card, List<(string Name, float Time)> log, Func<float> now)
    {
        // The clips find these two nodes by name, so renaming either one breaks the poses.
        card.Add(new RectTransform("Front"));
        card.Add(new RectTransform("Back"));
        // Front shrinks to nothing in the first half and Back grows in the second, so neither
        // shows at 0.5, where the reveal event sits.
        var flip = new AnimationClip("Flip", 1)
            .Scale("Front", (0f, 1f), (0.5f, 0f))
            .Scale("Back", (0.5f, 0f), (1f, 1f))
            .Event(0, "FlipStarted")
            .Event(0.5f, "OnCardReveal")
            .Event(1, "RevealFinished");
        // Single keys hold a fixed pose: Front at full size and Back at nothing.
        var idle = new AnimationClip("Idle").Scale("Front", (0f, 1f)).Scale("Back", (0f, 0f));
        var selected = new AnimationClip("Selected", 0.5f).Scale("", (0f, 1f), (0.5f, 1.1f));
        Animator a = card.With(new Animator());
        // Idle is added first and is the state the animator starts in, so the order matters. Fast
        // has no clip, which makes it a state without a pose.
        a.AddState("Idle", idle).AddState("Flip", flip).AddState("Selected", selected).AddState("Fast", null);
        a.AddTransition("Idle", "Flip").OnTrigger("Flip");
        // Both ways out of Flip wait for the clip's end, and the Selected flag decides between
        // them; the two conditions exclude each other.
        a.AddTransition("Flip", "Idle").AfterExitTime(1).WhenBool("Selected", false);
        a.AddTransition("Flip", "Selected").AfterExitTime(1).WhenBool("Selected", true);
        // A null source means the transition may be taken from any state. The comparison is
        // strict, so exactly 0.5 would not pass.
        a.AddTransition(null, "Fast").WhenFloat("Speed", AnimatorCompare.Greater, 0.5f);
        a.EventRaised += name => log.Add((name, now()));
        return a;
    }

    [Fact]
    public void Animator_takes_a_trigger_and_raises_its_events_at_their_exact_times()
    {
        RectTransform card = new("Card");
        var log = new List<(string, float)>();
        Animator a = CardAnimator(card, log, () => Now);
        int reveals = 0;
        a.On("OnCardReveal", () => reveals++);
        // Two frames bring the clock to 0.25, which is then the flip's starting time in the log.
        m_Driver.Frames(2);
        Assert.Equal("Idle", a.CurrentState);

        a.SetTrigger("Flip");
        // Update by zero takes the transition and shows the first pose at once.
        a.Update(0);
        Assert.Equal("Flip", a.CurrentState);
        // Taking the transition uses up the trigger; left set, it would start another flip once
        // the card is idle again.
        Assert.False(a.IsTriggerSet("Flip"));
        Assert.Equal([("FlipStarted", 0.25f)], log);
        m_Driver.RunFor(0.25f);
        // A quarter into the clip, Front is halfway from 1 to 0, since its keys lie at 0 and 0.5.
        Assert.Equal(0.5f, card.GameObject.Find("Front")!.GetComponent<RectTransform>()!.Scale, 3);
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
        m_Driver.RunFor(0.75f);
        // The flip began at 0.25, so its events at 0, 0.5 and 1 fall at 0.25, 0.75 and 1.25 on the
        // clock. The last one must still be raised although the state is left in that same step.
        Assert.Equal([("FlipStarted", 0.25f), ("OnCardReveal", 0.75f), ("RevealFinished", 1.25f)], log);
        Assert.Equal(1, reveals);
        // At the end the exit-time transition returns to idle in the same step, and idle's pose shows.
        Assert.Equal("Idle", a.CurrentState);
        // Flip ends with Back at 1, so 0 can come only from idle's pose.
        Assert.Equal(0, card.GameObject.Find("Back")!.GetComponent<RectTransform>()!.Scale, 3);
    }

    [Fact]
    public void Animator_follows_bools_and_floats_plays_at_a_normalised_time_and_speed()
    {
        RectTransform card = new("Card");
        var log = new List<(string, float)>();
        Animator a = CardAnimator(card, log, () => Now);
        a.SetBool("Selected", true);
        // The last argument is a normalised time: the clip starts at its middle.
        a.Play("Flip", 0, 0.5f);
        // Half a second of clip is left, which at double speed takes 0.25 s, or two frames.
        a.Speed = 2;
        a.Update(0);
        // Starting half-way skips the earlier events.
        Assert.Empty(log);
        m_Driver.Frames(2);
        Assert.Equal([("RevealFinished", 0.25f)], log);
        Assert.Equal("Selected", a.CurrentState);
        Assert.True(a.GetCurrentStateInfo().IsName("Selected"));

        // This sets the parameter named Speed, read by the any-state transition, and not the
        // playback property set above.
        a.SetFloat("Speed", 1);
        m_Driver.Frame();
        Assert.Equal("Fast", a.CurrentState);
        // An any-state transition does not restart its own target.
        m_Driver.Frame();
        Assert.Equal("Fast", a.CurrentState);
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_and_finds_rebuilt_children()
    {
        RectTransform card = new("Card");
        var log = new List<(string, float)>();
        Animator a = CardAnimator(card, log, () => Now);
        a.SetTrigger("Flip");
        a.SetBool("Selected", true);
        m_Driver.RunFor(0.5f);
        GameObject.Destroy(card.GameObject.Find("Front"));
        // A frame passes so that the destruction can be carried out before another node with the
        // same name is added.
        m_Driver.Frame();
        // The odd scale of 0.3 matches no key for Front, so reading 1 later proves that the clip
        // drives this new node.
        RectTransform front = card.Add(new RectTransform("Front") { Scale = 0.3f });

        a.Rebind();
        // State and flag are back to their defaults straight after Rebind; only the pose waits for
        // the next update.
        Assert.Equal("Idle", a.CurrentState);
        Assert.False(a.GetBool("Selected"));
        a.Update(0);
        Assert.Equal(1, front.Scale, 3);
    }

    [Fact]
    public void Looping_clip_raises_its_events_every_lap()
    {
        RectTransform node = new("Pulse");
        var clip = new AnimationClip("Pulse", 0.5f, loop: true).Event(0.25f, "Beat");
        Animator a = node.With(new Animator());
        a.AddState("Pulse", clip);
        var beats = new List<float>();
        a.On("Beat", () => beats.Add(Now));
        // Three laps of 0.5 s, each with its beat halfway. No Play call is needed, as the only
        // state starts by itself.
        m_Driver.RunFor(1.5f);
        Assert.Equal([0.25f, 0.75f, 1.25f], beats);
    }

    [Fact]
    public void Emitter_bursts_ages_and_falls_under_gravity()
    {
        RectTransform root = new("root");
        root.With(new Canvas());
        RectTransform node = root.Add(new RectTransform("fx") { Anchors = AnchorPreset.Center, Size = new(10, 10) });
        // Equal minimum and maximum values take the chance out of lifetime, speed and size, so the
        // results can be worked out exactly.
        var fx = node.With(new ParticleEmitter
        {
            LifetimeMin = 1, LifetimeMax = 1, SpeedMin = 0, SpeedMax = 0, Gravity = new Vector2(0, 100), SizeMin = 20, SizeMax = 20,
            SizeOverLife = t => 1 - t, StartColor = new Color(255, 0, 0), EndColor = new Color(0, 0, 255),
        });
        // Five particles at time 0 and no other burst, so the count can only fall afterwards.
        fx.Bursts.Add(new ParticleBurst(0, 5));
        fx.Seed(1);
        fx.Play();
        m_Driver.Frame();
        Assert.Equal(5, fx.ParticleCount);
        // Three more steps after the first bring the particles to an age of 0.5, half their
        // lifetime.
        m_Driver.RunFor(0.375f);
        (Vector2 pos, float size, Color color) = fx.GetParticle(0);
        // Born in the first step and moved in it; velocity is updated before position: 100 * 1/8 * 1/8 * (1 + 2 + 3 + 4).
        Assert.Equal(15.625f, pos.Y, 3);
        Assert.Equal(0, pos.X, 3);
        // Half the lifetime scales the size by 1 - 0.5, from 20 to 10.
        Assert.Equal(10, size, 3);
        // The midpoint of 0 and 255 is 127.5, so rounding either way is accepted.
        Assert.InRange(color.R, 127, 128);
        Assert.InRange(color.B, 127, 128);
        // One circle is drawn for each living particle.
        Assert.Equal(5, m_Driver.Headless!.Commands.Count(c => c.Kind == DrawKind.Circle));
        Assert.True(fx.IsEmitting);
        // This takes the clock to 1.125, one step past the 1 s lifetime.
        m_Driver.RunFor(0.625f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void Emitter_rate_loops_caps_and_stops_with_children()
    {
        RectTransform node = new("fx");
        // Particles live for 10 s and the test runs for 3.5, so none dies and the counts depend on
        // emission and the cap alone.
        var fx = node.With(new ParticleEmitter { Rate = 16, LifetimeMin = 10, LifetimeMax = 10, Duration = 1, Looping = true, MaxParticles = 40 });
        fx.Bursts.Add(new ParticleBurst(0.5f, 3));
        RectTransform child = node.Add(new RectTransform("smoke"));
        var smoke = child.With(new ParticleEmitter { Rate = 8, LifetimeMin = 10, LifetimeMax = 10, Looping = true });
        // Only the parent is started; the child's count of 8 after one second shows that Play
        // reaches it too.
        fx.Play();
        m_Driver.RunFor(1f);
        Assert.Equal(16 + 3, fx.ParticleCount);
        Assert.Equal(8, smoke.ParticleCount);
        m_Driver.RunFor(1f);
        // The burst comes again each lap; the pool holds no more than its cap.
        Assert.Equal(38, fx.ParticleCount);
        m_Driver.RunFor(1f);
        // Three laps of 19 would make 57, so the cap of 40 is what stops the count.
        Assert.Equal(40, fx.ParticleCount);
        fx.Stop();
        Assert.False(smoke.IsEmitting);
        // After Stop nothing new may appear, yet living particles stay, so the count holds and the
        // emitter still reports itself alive.
        int before = smoke.ParticleCount;
        m_Driver.RunFor(0.5f);
        Assert.Equal(before, smoke.ParticleCount);
        Assert.True(smoke.IsAlive);
    }
}
