/*
 * Steps particle effects frame by frame and checks their counts, positions, sizes and colours
 * against values worked out by hand. Effect builds a short burst of ten with no steady rate, and
 * each test overrides the settings it needs before calling Play, or lets activation start the
 * effect. Frames last 1/60 s, and particles appear during a step, not at the call to Play.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ParticleSystem Effect(string name = "Effect", Transform? parent = null, bool playOnAwake = false)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        // Kept inactive while it is configured, so that activation sees the chosen PlayOnAwake and
        // not the component's default.
        go.SetActive(false);
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = playOnAwake;
        p.RateOverTime = 0;
        p.BurstCount = 10;
        p.Duration = 0.1f;
        p.StartLifetime = 0.5f;
        p.StartSpeed = 2;
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void BurstLivesItsLifetimeAndThenThePlayEnds()
    {
        var effect = Effect(playOnAwake: true);
        effect.Transform.Position = new Vector3(0, 1, 0);
        _host.Step();
        Assert.Equal(10, effect.ParticleCount);
        Assert.True(effect.IsPlaying);

        _host.Step(15);
        Assert.Equal(10, effect.ParticleCount);
        // The 0.1 s duration is over but the 0.5 s lifetimes are not, so emission has stopped
        // while the particles live on.
        Assert.False(effect.IsEmitting);
        foreach (var position in effect.Positions)
        {
            // Speed 2 for 0.25 s inside a 25° cone around up.
            Assert.InRange(position.Y, 1.4f, 1.51f);
        }

        // 30 frames after the burst the particles reach their 0.5 s lifetime, and the play ends
        // with the last of them.
        _host.Step(15);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void RateEmitsSteadilyAndALoopRepeatsItsBurst()
    {
        var effect = Effect();
        effect.BurstCount = 5;
        effect.RateOverTime = 60;
        effect.Duration = 1;
        effect.StartLifetime = 10;
        effect.Looping = true;
        effect.Play();

        _host.Step(30);
        // A rate of 60 gives one particle a frame on top of the burst of 5. The range allows for
        // one frame's difference in when the rate starts to count, and the 10 s lifetime keeps any
        // from dying.
        Assert.InRange(effect.ParticleCount, 5 + 29, 5 + 30);

        // Past the first second: its 60, both bursts, and the few frames of the second run.
        _host.Step(35);
        Assert.InRange(effect.ParticleCount, 10 + 60 + 3, 10 + 60 + 5);
        Assert.True(effect.IsEmitting);
    }

    [Fact]
    public void GravityPullsAndSizeAndColourChangeOverLife()
    {
        var effect = Effect();
        effect.StartSpeed = 0;
        effect.Gravity = 10;
        effect.StartLifetime = 1;
        effect.StartSize = 0.2f;
        effect.EndSize = 0;
        effect.StartColor = Color.White;
        effect.EndColor = Color.Clear;
        effect.Play();
        // This step creates the burst, so the next 30 frames bring the particles to half of their
        // 1 s life.
        _host.Step();

        _host.Step(30);

        var y = effect.Positions[0].Y;
        // The exact fall is 10 × 0.5² / 2 = 1.25. Stepping by frames gives about 1.21 or 1.29,
        // depending on whether position or velocity is updated first, and the range admits both.
        Assert.InRange(y, -1.35f, -1.2f);
        Assert.Equal(0.1f, effect.Sizes[0], 2);
        Assert.Equal(0.5f, effect.Colors[0].A, 2);
    }

    [Fact]
    public void PlayAndStopReachChildrenAndThePoolCapsTheCount()
    {
        var parent = Effect("Parent");
        var child = Effect("Child", parent.Transform);
        child.MaxParticles = 4;

        parent.Play();
        _host.Step();
        Assert.Equal(10, parent.ParticleCount);
        Assert.Equal(4, child.ParticleCount);

        parent.Play(withChildren: false);
        // Stop reaches the child without being asked to, although the Play just before it left the
        // child out.
        parent.Stop(clear: true);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void PlayingAgainWhileRunningCarriesOn()
    {
        var effect = Effect();
        effect.Duration = 1;
        effect.Play();
        _host.Step(10);

        effect.Play();
        _host.Step();

        // A second Play that restarted the effect would add another burst and make 20.
        Assert.Equal(10, effect.ParticleCount);
    }
}
