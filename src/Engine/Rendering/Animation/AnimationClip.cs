using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Rendering.Animation;

/// <summary>An authored animation: keyed transform tracks on an object and its descendants. An asset, shared by every animator that plays it.</summary>
public sealed class AnimationClip : Asset
{
    [SerializeField] private readonly List<AnimationTrack> _tracks = [];
    [SerializeField] private float _length;
    [SerializeField] private bool _loop;

    /// <summary>An empty clip, for the asset store to fill from a clip file.</summary>
    public AnimationClip()
    {
    }

    /// <summary>
    /// A clip named <paramref name="name"/> with <paramref name="tracks"/>, for content built in code; its length
    /// follows from the keys until set.
    /// </summary>
    public AnimationClip(string name, params AnimationTrack[] tracks)
    {
        Name = name;
        _tracks.AddRange(tracks);
    }

    /// <summary>
    /// The clip's tracks, in the order they are applied; an animator resolves their paths when it first plays the clip,
    /// so tracks added later are not seen by it.
    /// </summary>
    public List<AnimationTrack> Tracks => _tracks;

    /// <summary>Seconds the clip plays: the set length, or when 0 the time of the latest key of any track.</summary>
    public float Length
    {
        get
        {
            if (_length > 0f)
            {
                return _length;
            }

            var end = 0f;
            for (var i = 0; i < _tracks.Count; i++)
            {
                end = MathF.Max(end, _tracks[i].EndTime);
            }

            return end;
        }

        set => _length = MathF.Max(0f, value);
    }

    /// <summary>A looping clip starts over when it ends; otherwise it holds its last pose and the animator stops.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }
}
