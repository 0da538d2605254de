using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.UI;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Game.UI;

/// <summary>Lifts the floating price text above the money counter and fades it out, then removes it.</summary>
public sealed class FloatingTextMotion : Component
{
    /// <summary>Rise in canvas pixels per second.</summary>
    public float riseSpeed = 90f;

    /// <summary>Seconds from appearing to gone.</summary>
    public float lifetime = 0.9f;

    private TextLabel? _label;
    private float _age;

    protected override void Awake() => _label = GetComponent<TextLabel>();

    protected override void Update()
    {
        _age += Time.DeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y - (riseSpeed * Time.DeltaTime), p.Z);
        if (_label is not null)
        {
            _label.Color = _label.Color.WithAlpha(MathF.Max(0f, 1f - (_age / lifetime)));
        }

        if (_age >= lifetime)
        {
            Destroy(GameObject);
        }
    }
}
