/*
 * Plays the game unattended by filling one pointer frame per Sample call from a seeded xorshift
 * sequence. A countdown sets when it presses, releases or changes drag speed, and a shown Continue
 * button takes over after 40 frames. Every path leaves through Set, which keeps the held state and
 * the frame in step.
 */
using System.Numerics;
using Tinmarsh.Engine.Input;

namespace Tinmarsh.Game.Input;

/// <summary>
/// A soak-test player: a seeded stream of presses, drags of random direction and length, and releases, that also
/// presses Continue when the success panel offers it so that runs go from level to level.
/// </summary>
public sealed class RandomPointer : IPointerSource
{
    private readonly LevelWatcher _watcher = new();
    private uint _state;
    private Vector2 _position;
    private bool _held;
    private int _framesLeft;
    private float _velocity;
    private int _continueFrames;

    /// <summary>
    /// Setting the lowest bit keeps the state from being zero, which xorshift could never leave.
    /// </summary>
    public RandomPointer(int seed) => _state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    public void Sample(ref PointerFrame frame)
    {
        frame.WentDown = false;
        frame.WentUp = false;
        if (_watcher.ContinueShown && ++_continueFrames > 40)
        {
            var centre = _watcher.ContinueButton!.RectTransform.GetScreenRect().Center;
            if (_held)
            {
                // The count stays above 40, so the next call presses if the panel still shows.
                Set(ref frame, up: true, held: false);
                return;
            }

            _position = centre;
            _continueFrames = 0;
            Set(ref frame, down: true, held: true);
            // Makes the next call choose afresh: a one in four chance of release, otherwise a
            // drag.
            _framesLeft = 1;
            return;
        }

        if (--_framesLeft <= 0)
        {
            // 5 to 64 calls until the next choice.
            _framesLeft = 5 + (int)(Next() % 60u);
            if (_held && Next() % 4u == 0u)
            {
                Set(ref frame, up: true, held: false);
                return;
            }

            if (!_held)
            {
                _position = new Vector2(Screen.Width * (0.2f + (0.6f * Unit())), Screen.Height * (0.3f + (0.5f * Unit())));
                Set(ref frame, down: true, held: true);
                return;
            }

            // At most 2.5% of the screen width per call, either way.
            _velocity = (Unit() - 0.5f) * Screen.Width * 0.05f;
        }

        if (_held)
        {
            _position.X = Math.Clamp(_position.X + _velocity, 0f, Screen.Width);
        }

        Set(ref frame, held: _held);
    }

    private void Set(ref PointerFrame frame, bool down = false, bool up = false, bool held = false)
    {
        _held = held;
        frame.WentDown = down;
        frame.WentUp = up;
        frame.Held = held;
        frame.Position = _position;
    }

    /// <summary>
    /// 24 bits fit a float exactly, so the result stays below 1.
    /// </summary>
    private float Unit() => (Next() >> 8) / 16777216f;

    private uint Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }
}
