using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Rendering.Animation;

/// <summary>
/// Plays authored clips on its object and descendants. Setting a trigger starts the clip bound to it from the
/// beginning at once (a clip already playing is replaced); the clip is sampled in Update with the scaled frame
/// time, and a non-looping clip ends on its last pose. Target objects are looked up by path when the animator
/// wakes (and when a clip is first played), never per frame.
/// </summary>
public sealed class Animator : Component
{
    [SerializeField] private readonly List<AnimatorTrigger> _triggers = [];

    private readonly List<ResolvedClip> _resolved = [];
    private int[] _triggerIds = [];
    private ResolvedClip? _current;
    private float _time;
    private bool _playing;

    /// <summary>The triggers and the clips they start; resolved when the animator wakes.</summary>
    public List<AnimatorTrigger> Triggers => _triggers;

    /// <summary>
    /// True from a trigger or <see cref="Play"/> until a non-looping clip ends or <see cref="Stop"/>.
    /// </summary>
    public bool IsPlaying => _playing;

    /// <summary>The clip played last, still set after it ended or was stopped; null before any.</summary>
    public AnimationClip? CurrentClip => _current?.Clip;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => _time;

    /// <summary>How far through the current clip, from 0 to 1.</summary>
    public float NormalizedTime
    {
        get
        {
            var length = _current?.Clip.Length ?? 0f;
            return length > 0f ? _time / length : 1f;
        }
    }

    /// <summary>The id of a trigger name: stable for a name across runs, for <see cref="SetTrigger(int)"/>.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units.
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (int)hash;
    }

    /// <summary>Binds a trigger to a clip; for content built in code.</summary>
    public void AddTrigger(string name, AnimationClip clip)
    {
        _triggers.Add(new AnimatorTrigger(name, clip));
        _triggerIds = [];
    }

    /// <summary>Starts the clip bound to the trigger; a name that is not bound is reported as a warning.</summary>
    public void SetTrigger(string name)
    {
        if (!TryStartTrigger(StringToHash(name)))
        {
            Log.Warning($"Animator on '{Name}' has no trigger named '{name}'.");
        }
    }

    /// <summary>Starts the clip bound to the trigger with the id from <see cref="StringToHash"/>.</summary>
    public void SetTrigger(int id)
    {
        if (!TryStartTrigger(id))
        {
            Log.Warning($"Animator on '{Name}' has no trigger with id {id}.");
        }
    }

    /// <summary>Starts a clip from its beginning, bound to a trigger or not.</summary>
    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _current = Resolve(clip);
        _time = 0f;
        _playing = true;
    }

    /// <summary>Stops where the clip is; the pose stays as it is.</summary>
    public void Stop() => _playing = false;

    /// <summary>
    /// Resolves the target objects of every clip bound to a trigger, so that the first play looks nothing up.
    /// </summary>
    protected override void Awake()
    {
        EnsureTriggerIds();
        for (var i = 0; i < _triggers.Count; i++)
        {
            if (_triggers[i].Clip is { } clip)
            {
                Resolve(clip);
            }
        }
    }

    /// <summary>
    /// Advances the current clip by the scaled frame time and poses its targets; a non-looping clip stops on its last
    /// pose.
    /// </summary>
    protected override void Update()
    {
        if (!_playing || _current is null)
        {
            return;
        }

        var length = _current.Clip.Length;
        _time += Loop.Time.DeltaTime;
        if (_time >= length)
        {
            if (_current.Clip.Loop && length > 0f)
            {
                _time %= length;
            }
            else
            {
                _time = length;
                _playing = false;
            }
        }

        _current.Apply(_time);
    }

    private bool TryStartTrigger(int id)
    {
        EnsureTriggerIds();
        for (var i = 0; i < _triggerIds.Length; i++)
        {
            if (_triggerIds[i] == id && _triggers[i].Clip is { } clip)
            {
                Play(clip);
                return true;
            }
        }

        return false;
    }

    private void EnsureTriggerIds()
    {
        if (_triggerIds.Length == _triggers.Count)
        {
            return;
        }

        _triggerIds = new int[_triggers.Count];
        for (var i = 0; i < _triggers.Count; i++)
        {
            _triggerIds[i] = StringToHash(_triggers[i].Name);
        }
    }

    private ResolvedClip Resolve(AnimationClip clip)
    {
        for (var i = 0; i < _resolved.Count; i++)
        {
            if (ReferenceEquals(_resolved[i].Clip, clip))
            {
                return _resolved[i];
            }
        }

        var resolved = new ResolvedClip(clip, Transform);
        _resolved.Add(resolved);
        return resolved;
    }

    /// <summary>A clip with the transform each of its tracks drives on this animator's object.</summary>
    private sealed class ResolvedClip
    {
        private readonly Transform?[] _targets;

        public ResolvedClip(AnimationClip clip, Transform root)
        {
            Clip = clip;
            _targets = new Transform?[clip.Tracks.Count];
            for (var i = 0; i < _targets.Length; i++)
            {
                var path = clip.Tracks[i].Path;
                _targets[i] = path.Length == 0 ? root : root.Find(path);
                if (_targets[i] is null)
                {
                    Log.Warning($"Animator on '{root.GameObject.Name}': clip '{clip.Name}' animates '{path}', which is not below it; that track is skipped.");
                }
            }
        }

        public AnimationClip Clip { get; }

        public void Apply(float time)
        {
            var tracks = Clip.Tracks;
            var count = Math.Min(tracks.Count, _targets.Length);
            for (var i = 0; i < count; i++)
            {
                if (_targets[i] is { IsDestroyed: false } target)
                {
                    tracks[i].Apply(target, time);
                }
            }
        }
    }
}
