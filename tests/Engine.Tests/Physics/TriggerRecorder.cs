/*
 * Turns trigger callbacks into text that tests compare line by line: Mine holds this recorder's
 * own lines, while one Journal list given to several recorders shows the order of calls between
 * objects.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Physics;

namespace Tinmarsh.Engine.Tests.Physics;

/// <summary>Writes every trigger callback of its object into a shared journal as "frame:Kind Other".</summary>
public sealed class TriggerRecorder : Component
{
    public List<string> Journal { get; set; } = [];

    public List<string> Mine { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Write("Enter", other);

    protected internal override void OnTriggerStay(Collider other) => Write("Stay", other);

    protected internal override void OnTriggerExit(Collider other) => Write("Exit", other);

    private void Write(string kind, Collider other)
    {
        // The frame count is read during the call, so an exit sent between steps carries the
        // number of the last frame.
        var line = $"{Time.FrameCount}:{kind} {other.GameObject.Name}";
        Mine.Add(line);
        Journal.Add($"{GameObject.Name} {line}");
    }
}
