using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// Fades and locks a whole branch of UI: every graphic below is drawn at its own alpha times the alpha of each
/// enabled group on its object and its ancestors.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;

    /// <summary>This group's own alpha, kept in [0, 1].</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, no button in the branch takes clicks.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The product of this group's alpha and every enabled group's above it.</summary>
    public float EffectiveAlpha => GetEffectiveAlpha(Transform);

    /// <summary>The alpha that the groups on <paramref name="t"/> and its ancestors apply to it; 1 when there are none.</summary>
    public static float GetEffectiveAlpha(Transform t)
    {
        var alpha = 1f;
        for (var current = t; current is not null; current = current.Parent)
        {
            var components = current.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true } group)
                {
                    alpha *= group._alpha;
                }
            }
        }

        return alpha;
    }

    internal static bool IsInteractable(Transform t)
    {
        for (var current = t; current is not null; current = current.Parent)
        {
            var components = current.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, _interactable: false })
                {
                    return false;
                }
            }
        }

        return true;
    }
}
