/*
 * Turns lifecycle order into text that tests can compare: each overridden hook hands its name to
 * Note, which appends to one static list. Entries outlive a test, so Clear must come before
 * recording.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives, with the frame, into a shared journal.</summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = [];

    public string Label = "r";

    public static void Clear() => Journal.Clear();

    /// <summary>
    /// Label is read at the time of the call, so renaming a recorder leaves earlier entries
    /// unchanged.
    /// </summary>
    private void Note(string hook) => Journal.Add($"{Label}.{hook}@{Time.FrameCount}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}
