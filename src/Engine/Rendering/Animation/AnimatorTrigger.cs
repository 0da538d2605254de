/*
 * Holds a serialisable name and clip pair with no playback logic; either can be replaced after
 * construction.
 */
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Rendering.Animation;

/// <summary>A named trigger of an animator and the clip it starts.</summary>
[Serializable]
public sealed class AnimatorTrigger
{
    [SerializeField] private string _name = string.Empty;
    [SerializeField] private AnimationClip? _clip;

    public AnimatorTrigger()
    {
    }

    public AnimatorTrigger(string name, AnimationClip clip)
    {
        _name = name;
        _clip = clip;
    }

    public string Name
    {
        get => _name;
        // Null is stored as an empty string, so a name set here reads back non-null.
        set => _name = value ?? string.Empty;
    }

    public AnimationClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }
}
