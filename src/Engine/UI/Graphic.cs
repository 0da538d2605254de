using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Engine.UI;

/// <summary>Base of the UI elements that draw something: a colour, placed by the object's <see cref="UI.RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    [SerializeField] private Color _color = Color.White;
    private RectTransform? _rect;

    /// <summary>
    /// The colour the element draws with, alpha included; canvas groups above may fade it further (<see
    /// cref="EffectiveColor"/>).
    /// </summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The element's layout; added to the object on first use when it has none.</summary>
    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = RectTransform.GetOrAdd(GameObject);

    /// <summary>The colour to draw with: <see cref="Color"/> with its alpha multiplied by the canvas groups above.</summary>
    public Color EffectiveColor => _color with { A = _color.A * CanvasGroup.GetEffectiveAlpha(Transform) };
}
