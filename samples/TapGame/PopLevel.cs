using System.Collections;
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Routines;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Engine.UI;
using Tinmarsh.Orrery.Common.LevelManagement;

namespace TapGame;

/// <summary>A level (its numbers are the template file's): blocks rise from the bottom; pop <see cref="goal"/> of them to win, each one that gets away costing 5 of the 10 a pop scores.</summary>
public sealed class PopLevel : Component
{
    public int goal = 10;
    public float spawnSeconds = 0.6f;
    public float riseSpeed = 400f;
    public Color blockColor = Color.White;
    public TextLabel? counter;

    private static PopLevel? s_current;
    private readonly List<RectTransform> _blocks = [];
    private float _untilSpawn;
    private int _pops;
    private int _misses;

    // A new host resets the engine; the level in play goes with it.
    static PopLevel() => EngineState.RegisterReset(static () => s_current = null);

    /// <summary>The blocks in play, oldest (highest) first.</summary>
    public static IReadOnlyList<RectTransform> Blocks => s_current?._blocks ?? [];

    protected override void Start() => (s_current, counter!.Text) = (this, $"0 / {goal}");

    protected override void Update()
    {
        if (_pops < goal && (_untilSpawn -= Time.DeltaTime) <= 0f)
        {
            _untilSpawn += spawnSeconds;
            var block = new GameObject("Block", Transform).AddComponent<RectTransform>();
            block.AnchorMin = block.AnchorMax = new Vector2(EngineRandom.Range(0.15f, 0.85f), 1f);
            (block.AnchoredPosition, block.SizeDelta) = (new Vector2(0f, 120f), new Vector2(200f, 200f));
            block.GameObject.AddComponent<Image>().Color = blockColor;
            block.GameObject.AddComponent<Button>().OnClick.Add(() => Pop(block, popped: true));
            _blocks.Add(block);
        }

        for (var i = _blocks.Count - 1; i >= 0 && _pops < goal; i--)
        {
            _blocks[i].AnchoredPosition += new Vector2(0f, -riseSpeed * Time.DeltaTime);
            if (_blocks[i].AnchoredPosition.Y < -2100f)
            {
                Pop(_blocks[i], popped: false);
            }
        }
    }

    private void Pop(RectTransform block, bool popped)
    {
        if (_pops >= goal)
        {
            return;
        }

        _blocks.Remove(block);
        Destroy(block.GameObject);
        (_pops, _misses) = popped ? (_pops + 1, _misses) : (_pops, _misses + 1);
        counter!.Text = $"{_pops} / {goal}";
        if (_pops == goal)
        {
            // Saved as progress and announced on the bus; the loader brings the next level a second later.
            ProgressionManager.Instance.HandleLevelComplete(true, Math.Max(0, (10 * _pops) - (5 * _misses)));
            StartRoutine(Next());
        }
    }

    private static IEnumerator Next()
    {
        yield return new WaitForSeconds(1f);
        LevelServiceLocator.Instance.ActiveLoader!.LoadNextLevel();
    }
}
