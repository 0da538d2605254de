using System.Numerics;
using System.Runtime.InteropServices;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Runtime;

namespace Tinmarsh.Engine.Rendering;

/// <summary>
/// Emits particles from the object's position into a cone around its up axis and moves them under gravity until
/// their lifetime ends. Simulated in Update with the scaled frame time, in world space, in a pool of
/// <see cref="MaxParticles"/> slots allocated once; the renderer reads <see cref="Positions"/>, <see cref="Sizes"/>
/// and <see cref="Colors"/>, each <see cref="ParticleCount"/> long.
/// </summary>
/// <remarks>
/// A run lasts <see cref="Duration"/> seconds: <see cref="BurstCount"/> particles at its start and
/// <see cref="RateOverTime"/> per second through it. A looping system starts a new run (with a new burst) when one
/// ends; a non-looping one stops emitting, and stops playing when its last particle dies. Each system draws from a
/// random sequence of its own, seeded from the engine's seed, so effects never disturb the game's random draws.
/// </remarks>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> ActiveList = [];

    [SerializeField] private float _duration = 1f;
    [SerializeField] private bool _looping;
    [SerializeField] private bool _playOnAwake = true;
    [SerializeField] private int _burstCount;
    [SerializeField] private float _rateOverTime = 10f;
    [SerializeField] private float _startLifetime = 1f;
    [SerializeField] private float _startSpeed = 5f;
    [SerializeField] private float _spreadAngle = 25f;
    [SerializeField] private float _gravity;
    [SerializeField] private float _startSize = 0.1f;
    [SerializeField] private float _endSize = 0.1f;
    [SerializeField] private Color _startColor = Color.White;
    [SerializeField] private Color _endColor = Color.White;
    [SerializeField] private int _maxParticles = 256;

    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private float[] _ages = [];
    private float[] _lifetimes = [];
    private float[] _sizes = [];
    private Color[] _colors = [];
    private int _count;

    private bool _isPlaying;
    private bool _isEmitting;
    private bool _burstPending;
    private float _runTime;
    private float _emitCarry;
    private uint _random;

    /// <summary>Enabled systems on active objects, in the order they were enabled.</summary>
    public static ReadOnlySpan<ParticleSystem> Active => CollectionsMarshal.AsSpan(ActiveList);

    /// <summary>Seconds of one run.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(0f, value);
    }

    /// <summary>Whether a run starts over when it ends; otherwise the system emits one run and stops.</summary>
    public bool Looping
    {
        get => _looping;
        set => _looping = value;
    }

    /// <summary>Starts playing when the component wakes.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Particles emitted at once at the start of each run.</summary>
    public int BurstCount
    {
        get => _burstCount;
        set => _burstCount = Math.Max(0, value);
    }

    /// <summary>Particles per second during a run.</summary>
    public float RateOverTime
    {
        get => _rateOverTime;
        set => _rateOverTime = MathF.Max(0f, value);
    }

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime
    {
        get => _startLifetime;
        set => _startLifetime = MathF.Max(1e-4f, value);
    }

    /// <summary>Speed at emission in units per second.</summary>
    public float StartSpeed
    {
        get => _startSpeed;
        set => _startSpeed = value;
    }

    /// <summary>Half-angle in degrees of the emission cone around the object's up axis: 0 shoots straight up, 180 in every direction.</summary>
    public float SpreadAngle
    {
        get => _spreadAngle;
        set => _spreadAngle = Math.Clamp(value, 0f, 180f);
    }

    /// <summary>Downward acceleration in units per second squared (along world −y).</summary>
    public float Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Diameter at emission; a particle's size goes linearly to <see cref="EndSize"/> over its life.</summary>
    public float StartSize
    {
        get => _startSize;
        set => _startSize = value;
    }

    /// <summary>Diameter at the end of a particle's life.</summary>
    public float EndSize
    {
        get => _endSize;
        set => _endSize = value;
    }

    /// <summary>Colour at emission; it goes linearly to <see cref="EndColor"/> over the particle's life.</summary>
    public Color StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    /// <summary>Colour at the end of a particle's life.</summary>
    public Color EndColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    /// <summary>Size of the pool; particles beyond it are not emitted. Changing it clears the system.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            if (_positions.Length != 0 && _positions.Length != _maxParticles)
            {
                Allocate();
            }
        }
    }

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping run has ended and its last particle died.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>True while a run is emitting.</summary>
    public bool IsEmitting => _isEmitting;

    /// <summary>
    /// Live particles now; the length of <see cref="Positions"/>, <see cref="Sizes"/> and <see cref="Colors"/>.
    /// </summary>
    public int ParticleCount => _count;

    /// <summary>World positions of the live particles; valid until the next Update of this system.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    /// <summary>Current diameters of the live particles, in the order of <see cref="Positions"/>.</summary>
    public ReadOnlySpan<float> Sizes => _sizes.AsSpan(0, _count);

    /// <summary>Current colours of the live particles, in the order of <see cref="Positions"/>.</summary>
    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, _count);

    /// <summary>Starts a run from its beginning, on this system and (by default) on those of its children; a system already playing carries on.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            ForEachInTree(Transform, static p => p.PlayOne());
        }
        else
        {
            PlayOne();
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren)
        {
            ForEachInTree(Transform, clear ? static p => p.StopOne(clear: true) : static p => p.StopOne(clear: false));
        }
        else
        {
            StopOne(clear);
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureAllocated();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count && _count < _positions.Length; i++)
        {
            var slot = _count++;
            _positions[slot] = origin;
            _velocities[slot] = Vector3.Transform(RandomDirectionInCone(), rotation) * _startSpeed;
            _ages[slot] = 0f;
            _lifetimes[slot] = _startLifetime;
            _sizes[slot] = _startSize;
            _colors[slot] = _startColor;
        }
    }

    /// <summary>
    /// Seeds the system's own random sequence, allocates the pool and, with <see cref="PlayOnAwake"/>, starts a run.
    /// </summary>
    protected override void Awake()
    {
        _random = (uint)HashCode.Combine(EngineRandom.Seed, InstanceId) | 1u;
        EnsureAllocated();
        if (_playOnAwake)
        {
            PlayOne();
        }
    }

    /// <summary>Joins <see cref="Active"/>, so the window draws its particles.</summary>
    protected override void OnEnable() => ActiveList.Add(this);

    /// <summary>Leaves <see cref="Active"/>; its particles are no longer drawn or moved.</summary>
    protected override void OnDisable() => ActiveList.Remove(this);

    /// <summary>
    /// Moves, ages and retires the live particles by the scaled frame time, then emits what the run calls for.
    /// </summary>
    protected override void Update()
    {
        if (_count == 0 && !_isEmitting)
        {
            _isPlaying = false;
            return;
        }

        var dt = Time.DeltaTime;
        Simulate(dt);
        if (_isEmitting)
        {
            EmitForRun(dt);
        }

        if (!_isEmitting && _count == 0)
        {
            _isPlaying = false;
        }
    }

    private void Simulate(float dt)
    {
        var fall = new Vector3(0f, -_gravity * dt, 0f);
        for (var i = 0; i < _count; i++)
        {
            var age = _ages[i] + dt;
            if (age >= _lifetimes[i])
            {
                // Swap the last live particle into this slot and look at the slot again.
                _count--;
                _positions[i] = _positions[_count];
                _velocities[i] = _velocities[_count];
                _ages[i] = _ages[_count];
                _lifetimes[i] = _lifetimes[_count];
                i--;
                continue;
            }

            _ages[i] = age;
            _velocities[i] += fall;
            _positions[i] += _velocities[i] * dt;
            var t = age / _lifetimes[i];
            _sizes[i] = _startSize + ((_endSize - _startSize) * t);
            _colors[i] = Color.Lerp(_startColor, _endColor, t);
        }
    }

    private void EmitForRun(float dt)
    {
        if (_burstPending)
        {
            _burstPending = false;
            Emit(_burstCount);
        }

        var runLeft = MathF.Max(0f, _duration - _runTime);
        _emitCarry += _rateOverTime * MathF.Min(dt, runLeft);
        var whole = (int)_emitCarry;
        if (whole > 0)
        {
            _emitCarry -= whole;
            Emit(whole);
        }

        _runTime += dt;
        if (_runTime < _duration)
        {
            return;
        }

        if (_looping && _duration > 0f)
        {
            _runTime %= _duration;
            _burstPending = true;
        }
        else
        {
            _isEmitting = false;
        }
    }

    private void PlayOne()
    {
        if (_isPlaying && (_isEmitting || _count > 0))
        {
            return;
        }

        _isPlaying = true;
        _isEmitting = true;
        _burstPending = true;
        _runTime = 0f;
        _emitCarry = 0f;
    }

    private void StopOne(bool clear)
    {
        _isPlaying = false;
        _isEmitting = false;
        _burstPending = false;
        if (clear)
        {
            _count = 0;
        }
    }

    private Vector3 RandomDirectionInCone()
    {
        var cosMax = MathF.Cos(_spreadAngle * (MathF.PI / 180f));
        var cosTheta = 1f - (NextFloat() * (1f - cosMax));
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
        var phi = NextFloat() * 2f * MathF.PI;
        return new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
    }

    private float NextFloat()
    {
        // xorshift32: small, fast and independent of the shared generator.
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private void EnsureAllocated()
    {
        if (_positions.Length == 0)
        {
            Allocate();
        }
    }

    private void Allocate()
    {
        _positions = new Vector3[_maxParticles];
        _velocities = new Vector3[_maxParticles];
        _ages = new float[_maxParticles];
        _lifetimes = new float[_maxParticles];
        _sizes = new float[_maxParticles];
        _colors = new Color[_maxParticles];
        _count = 0;
    }

    private static void ForEachInTree(Transform t, Action<ParticleSystem> action)
    {
        var components = t.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem p)
            {
                action(p);
            }
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            ForEachInTree(children[i], action);
        }
    }

    internal static void ResetRegistry() => ActiveList.Clear();
}
