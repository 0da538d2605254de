using System.Numerics;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Engine.Tests.Assets.Fixtures;

/// <summary>An asset with a field of every kind the loader fills.</summary>
public class ProbeAsset : Asset
{
    public int count;
    public long big;
    public byte small;
    public float speed;
    public double precise;
    public bool enabled;
    public string? title = "untitled";
    public ProbeMode mode;
    public Vector2 size;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public int[] levels = [];
    public List<string> names = [];
    public Dictionary<string, int> prices = [];
    public Dictionary<ProbeMode, float> speeds = [];
    public ProbeRecord? record;
    public ProbeRange range;
    public List<ProbeRecord> records = [];
    public ProbeAsset? next;
    public TemplateAsset? prefab;
    public GameObject? prefabRoot;
    public ProbeSpinner? prefabSpinner;

    [NonSerialized]
    public int notSaved;

    [SerializeField]
    private readonly int _hidden = -1;

    public int Hidden => _hidden;

    public int LoadedCalls { get; private set; }

    /// <summary>The count as OnLoaded saw it, to show that the fields are filled before it runs.</summary>
    public int CountWhenLoaded { get; private set; } = -1;

    protected internal override void OnLoaded()
    {
        LoadedCalls++;
        CountWhenLoaded = count;
    }
}
