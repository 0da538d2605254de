using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.UI;

namespace Scoopfall.WindowTest;

/// <summary>Shows the frame number on its label, every frame, without allocating.</summary>
public sealed class FrameCounter : Component
{
    private TextLabel? _label;

    protected override void Start() => _label = GameObject.GetComponent<TextLabel>();

    protected override void Update() => _label?.SetNumber(Time.FrameCount, "frame ");
}
