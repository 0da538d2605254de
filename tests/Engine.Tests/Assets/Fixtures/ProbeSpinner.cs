using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Tests.Assets.Fixtures;

/// <summary>A component with references of every kind a template can hold.</summary>
public sealed class ProbeSpinner : Component
{
    public float speed = 1f;
    public GameObject? target;
    public Transform? pivot;
    public ProbeSpinner? buddy;
    public ProbeAsset? config;
    public GameObject? prefab;
    public List<GameObject> marks = [];

    public int AwakeCalls { get; private set; }

    protected override void Awake() => AwakeCalls++;
}
