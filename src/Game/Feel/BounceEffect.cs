using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Game.Feel;

/// <summary>
/// A short bounce of a visual object's local pose (a cone's model, a bill, the camera), per second of game time.
/// It belongs on an object that nothing else moves, below the one whose position the game and its triggers use,
/// so that it changes what is seen and never what happens. The pose it starts from is its rest pose: a play that
/// starts while one is running keeps it, and the effect always ends exactly on it, also when its object is hidden
/// or destroyed on the way.
/// </summary>
public sealed class BounceEffect : Component
{
    public BounceShape shape;

    /// <summary>Squash: share of the height lost at first; Drop: the height fallen from; Shake: the largest offset.</summary>
    public float amplitude = 0.2f;

    /// <summary>Seconds from start to rest.</summary>
    public float duration = 0.4f;

    /// <summary>Squash and Shake: swings per second.</summary>
    public float frequency = 5f;

    /// <summary>Squash: the largest sideways tilt, degrees.</summary>
    public float wobbleDegrees;

    /// <summary>Plays each time the object is shown (a bill of the money stack as it is revealed).</summary>
    public bool playOnEnable;

    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _restScale = Vector3.One;
    private float _elapsed;
    private bool _playing;

    /// <summary>True from <see cref="Play"/> until the object is back at rest.</summary>
    public bool IsPlaying => _playing;

    /// <summary>The local position the effect ends on.</summary>
    public Vector3 RestPosition => _restPosition;

    /// <summary>The local rotation the effect ends on.</summary>
    public Quaternion RestRotation => _restRotation;

    /// <summary>The local scale the effect ends on.</summary>
    public Vector3 RestScale => _restScale;

    /// <summary>
    /// Starts the bounce from its beginning. Only a play from rest takes the object's pose as the rest pose; one
    /// that interrupts a running bounce keeps the rest pose of that one, so bounces never add up to a drift.
    /// </summary>
    public void Play()
    {
        if (!_playing)
        {
            _restPosition = Transform.LocalPosition;
            _restRotation = Transform.LocalRotation;
            _restScale = Transform.LocalScale;
            _playing = true;
        }

        _elapsed = 0f;
        Apply(0f);
    }

    /// <summary>Ends the bounce now, on the rest pose.</summary>
    public void Settle()
    {
        if (!_playing)
        {
            return;
        }

        _playing = false;
        Transform.LocalPosition = _restPosition;
        Transform.LocalRotation = _restRotation;
        Transform.LocalScale = _restScale;
    }

    protected override void OnEnable()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Settle();

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        if (!(_elapsed < duration))
        {
            Settle();
            return;
        }

        Apply(_elapsed);
    }

    private void Apply(float t)
    {
        var p = duration > 0f ? t / duration : 1f;
        var fade = (1f - p) * (1f - p);
        var phase = 2f * MathF.PI * frequency * t;
        switch (shape)
        {
            case BounceShape.Squash:
                // Shorter and wider at once, then taller and thinner, each swing smaller; the volume stays about the same.
                var squash = amplitude * fade * MathF.Cos(phase);
                Transform.LocalScale = _restScale * new Vector3(1f + (squash * 0.5f), 1f - squash, 1f + (squash * 0.5f));
                var tilt = wobbleDegrees * fade * MathF.Sin(phase) * (MathF.PI / 180f);
                Transform.LocalRotation = _restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt);
                break;
            case BounceShape.Drop:
                var height = amplitude * (1f - Easing.Evaluate(Ease.OutBounce, p));
                Transform.LocalPosition = _restPosition + new Vector3(0f, height, 0f);
                break;
            case BounceShape.Shake:
                // Two frequencies that do not divide each other, so the shake does not read as a circle.
                var offset = new Vector3(MathF.Sin(phase), 0.6f * MathF.Sin((phase * 1.37f) + 1.1f), 0f) * (amplitude * fade);
                Transform.LocalPosition = _restPosition + Vector3.Transform(offset, _restRotation);
                break;
        }
    }
}
