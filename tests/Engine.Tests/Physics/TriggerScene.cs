/*
 * Builds the objects that trigger tests put in a scene: static boxes, boxes hung under a parent,
 * and bodies that move by themselves, with Record adding a recorder to a finished object.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Physics;

namespace Tinmarsh.Engine.Tests.Physics;

/// <summary>Small builders for trigger fixtures.</summary>
internal static class TriggerScene
{
    public static BoxCollider Box(string name, Vector3 position, bool trigger = true, Transform? parent = null, float size = 1f)
    {
        var go = new GameObject(name, parent);
        // Set after parenting and in world space, so a child given z = 2 under a parent at z = 1
        // ends up at 2, not 3.
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = trigger;
        return box;
    }

    public static TriggerRecorder Record(this Component c, List<string>? journal = null)
    {
        var r = c.GameObject.AddComponent<TriggerRecorder>();
        if (journal is not null)
        {
            r.Journal = journal;
        }

        return r;
    }

    /// <summary>A root object with a kinematic body and a unit box collider, moved by <paramref name="stepX"/> every fixed step.</summary>
    public static GameObject MovingBody(string name, Vector3 start, float stepX)
    {
        var go = new GameObject(name);
        go.Transform.Position = start;
        go.AddComponent<KinematicBody>();
        go.AddComponent<BoxCollider>();
        go.AddComponent<Mover>().StepX = stepX;
        return go;
    }

    public sealed class Mover : Component
    {
        public float StepX;

        /// <summary>
        /// StepX is a distance per fixed step, not a speed: 0.5 moves the body from -3.25 to -0.75
        /// in five steps.
        /// </summary>
        protected override void FixedUpdate() => Transform.Position += new Vector3(StepX, 0, 0);
    }
}
