/*
 * Steps particle effects through simulated time and checks emission, motion, lifetime, colour,
 * space and clean-up. Effects are configured inside AddComponent, because those settings must be
 * in place before the effect starts playing by itself. Without a Duration the whole count appears
 * at once; with one it is spread over that time, and Loop keeps it coming. Particles live for
 * their Lifetime give or take 20 %, so the step counts are chosen to fall clearly before the
 * shortest or after the longest life. The frame time passed to TestWorld fixes how much time each
 * Step covers.
 */
using System.Numerics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tests.UI;

public sealed class ParticleEffectTests
{
    [Theory]
    [InlineData(ParticleKind.Confetti)]
    [InlineData(ParticleKind.Puff)]
    [InlineData(ParticleKind.Stars)]
    [InlineData(ParticleKind.Sparkles)]
    [InlineData(ParticleKind.Splash)]
    [InlineData(ParticleKind.CashBurst)]
    public void A_burst_emits_its_count_at_once_moves_the_particles_and_ends_after_their_lifetime(ParticleKind kind)
    {
        using var w = new TestWorld(frameTime: 0.05f);
        var fx = w.Create("Fx").AddComponent<ParticleEffect>(p => { p.Kind = kind; p.Count = 12; p.Lifetime = 1f; });
        Assert.True(fx.IsPlaying);
        Assert.Equal(12, fx.ParticleCount);
        // ToArray takes a copy, so the starting positions survive the steps that follow.
        var before = fx.Particles.ToArray().Select(p => p.Position).ToArray();

        // Four steps of 0.05 s make 0.2 s, well below the shortest life of 0.8 s.
        w.Step(4);
        var after = fx.Particles.ToArray();
        Assert.Equal(12, after.Length);
        // Nothing died yet, so the order is unchanged and every particle can be compared with itself.
        Assert.All(Enumerable.Range(0, 12), i => Assert.True(Vector3.Distance(after[i].Position, before[i]) > 0.01f, $"particle {i} did not move"));
        Assert.All(after, p => Assert.True(p.Size > 0f && float.IsFinite(p.Position.Y)));

        // Lifetimes vary by ±20 %, so all are gone by 1.2 s.
        w.StepSeconds(1.2f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        // Finishing does not remove the object unless DestroyWhenFinished is set.
        Assert.False(fx.GameObject.IsBeingDestroyed);
    }

    [Fact]
    public void Confetti_flies_up_first_and_falls_later()
    {
        using var w = new TestWorld(frameTime: 0.02f);
        var fx = w.Create().AddComponent<ParticleEffect>(p => { p.Kind = ParticleKind.Confetti; p.Count = 30; p.Lifetime = 5f; });
        w.StepSeconds(0.3f);
        float high = fx.Particles.ToArray().Average(p => p.Position.Y);
        Assert.True(high > 1f, $"mean height {high}");
        Assert.True(fx.Particles.ToArray().All(p => p.Velocity.Y > 0f));
        // This brings the time to 2.8 s. A 5 s lifetime gives at least 4 s, so particles are still
        // alive and the check on all of them is not passed by an empty set.
        w.StepSeconds(2.5f);
        Assert.True(fx.Particles.ToArray().All(p => p.Velocity.Y < 0f));
    }

    [Fact]
    public void A_self_destroying_effect_removes_its_object_once_finished_or_stopped()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var done = w.Create("Done").AddComponent<ParticleEffect>(p => { p.Count = 5; p.Lifetime = 0.3f; p.DestroyWhenFinished = true; });
        var stopped = w.Create("Stopped").AddComponent<ParticleEffect>(p => { p.Count = 5; p.Lifetime = 10f; p.Loop = true; p.DestroyWhenFinished = true; });
        var kept = w.Create("Kept").AddComponent<ParticleEffect>(p => { p.Count = 5; p.Lifetime = 0.3f; });
        // An effect that has never played has not finished either, so its object must survive
        // despite the flag.
        var idle = w.Create("Idle").AddComponent<ParticleEffect>(p => { p.PlayOnAwake = false; p.DestroyWhenFinished = true; });

        // After 0.2 s even the shortest life, 0.24 s, is not over. The three later steps reach 0.5
        // s, past the longest at 0.36 s.
        w.Step(2);
        Assert.False(done.GameObject.IsDestroyed);
        // Clearing drops the live particles at once; otherwise the object would have to wait for
        // lives of about 10 s.
        stopped.Stop(clear: true);
        w.Step(3);
        Assert.True(done.GameObject.IsDestroyed);
        Assert.True(stopped.GameObject.IsDestroyed);
        Assert.False(kept.GameObject.IsDestroyed);
        Assert.False(idle.GameObject.IsDestroyed);
    }

    [Fact]
    public void Stop_ends_emission_but_lets_live_particles_finish()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var fx = w.Create().AddComponent<ParticleEffect>(p => { p.Count = 10; p.Duration = 1f; p.Lifetime = 2f; p.Loop = true; });
        w.Step(5);
        // Ten particles per second for 0.5 s gives about 5; the range leaves room for rounding in
        // the accumulated time.
        Assert.InRange(fx.ParticleCount, 4, 6);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        int left = fx.ParticleCount;
        // Only 0.7 s have passed and the shortest life is 1.6 s, so an unchanged count means that
        // nothing was emitted and nothing died.
        w.Step(2);
        Assert.Equal(left, fx.ParticleCount);
        // IsPlaying covers emission, while IsAlive stays true until the last particle is gone.
        Assert.True(fx.IsAlive);
        w.StepSeconds(3f);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void An_emission_over_a_duration_spreads_the_count_and_a_loop_keeps_going()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var once = w.Create().AddComponent<ParticleEffect>(p => { p.Count = 10; p.Duration = 1f; p.Lifetime = 5f; });
        var looping = w.Create().AddComponent<ParticleEffect>(p => { p.Count = 10; p.Duration = 1f; p.Lifetime = 5f; p.Loop = true; });
        Assert.Equal(0, once.ParticleCount);
        w.Step(5);
        Assert.Equal(5, once.ParticleCount);
        w.Step(10);
        // At 1.5 s the single run has stopped at its count of 10, while the loop is halfway
        // through its second round with 15. No particle dies before 4 s, so the live count equals
        // the number emitted.
        Assert.Equal(10, once.ParticleCount);
        Assert.Equal(15, looping.ParticleCount);
        Assert.True(looping.IsPlaying);
    }

    [Fact]
    public void Start_colour_tints_the_particles_emitted_after_it_is_set()
    {
        using var w = new TestWorld();
        var tint = new Color(1f, 0.341f, 0.16f, 0.75f);
        // PlayOnAwake is off so that nothing is emitted before the colour is set.
        var fx = w.Create().AddComponent<ParticleEffect>(p => { p.Kind = ParticleKind.Splash; p.PlayOnAwake = false; p.Lifetime = 2f; });
        fx.StartColor = tint;
        fx.Play();
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(tint, p.BaseColor));

        var confetti = w.Create().AddComponent<ParticleEffect>(p => { p.Kind = ParticleKind.Confetti; p.Palette = [Color.Red, Color.Blue]; });
        Assert.Equal(2, confetti.Particles.ToArray().Select(p => p.BaseColor).Distinct().Count());
    }

    [Fact]
    public void Local_particles_follow_the_effect_and_world_ones_stay_behind()
    {
        using var w = new TestWorld();
        var local = w.Create().AddComponent<ParticleEffect>(p => { p.Kind = ParticleKind.Stars; p.Count = 3; p.Lifetime = 5f; });
        var world = w.Create().AddComponent<ParticleEffect>(p => { p.Kind = ParticleKind.Sparkles; p.Count = 3; p.Lifetime = 5f; p.WorldSpace = true; });
        w.Step();
        var localBefore = local.WorldPositionOf(local.Particles[0]);
        var worldBefore = world.WorldPositionOf(world.Particles[0]);
        // No step runs between the two readings, so any difference comes from the transform and
        // not from particle motion.
        local.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.Equal(localBefore.X + 10f, local.WorldPositionOf(local.Particles[0]).X, 3);
        Assert.Equal(worldBefore, world.WorldPositionOf(world.Particles[0]));

        local.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        // Size is stored unscaled; the effect's scale is applied only when the world size is asked
        // for.
        Assert.Equal(local.Particles[0].Size * 1.5f, local.WorldSizeOf(local.Particles[0]), 5);
    }

    [Fact]
    public void Deactivating_an_effect_clears_it_and_reactivating_plays_it_again()
    {
        using var w = new TestWorld();
        var fx = w.Create().AddComponent<ParticleEffect>(p => { p.Count = 8; p.Lifetime = 5f; });
        fx.GameObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        // Play on an inactive object has no effect; the full burst of 8 returns when the object is
        // reactivated.
        fx.Play();
        Assert.False(fx.IsPlaying);
        fx.GameObject.SetActive(true);
        Assert.Equal(8, fx.ParticleCount);
    }
}
