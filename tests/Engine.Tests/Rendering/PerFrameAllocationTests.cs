/*
 * Measures that a running scene with particles, a looping animation, UI and a scrolling material
 * allocates no managed memory per frame. The local function Frame drives all of it through one
 * host step and then reads the results a renderer would need. It runs 120 times to warm up and 300
 * times between two readings of the thread's allocation counter. Whatever allocates once must
 * therefore happen during setup or warm-up.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Rendering.Animation;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Engine.Tests.Rendering;

public sealed class PerFrameAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RunningEffectsAnimationsAndUiAllocateNothingPerFrame()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 5, -10);

        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Looping = true;
        sparks.BurstCount = 20;
        sparks.RateOverTime = 100;
        sparks.Gravity = 9.81f;

        var spin = new AnimationClip("Spin", new AnimationTrack(string.Empty, AnimatedProperty.LocalRotation, new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(0, 180, 0)))) { Loop = true };
        var animator = new GameObject("Spinner").AddComponent<Animator>();
        animator.AddTrigger("Spin", spin);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = new GameObject("Button", canvas.Transform).AddComponent<Button>();
        button.RectTransform.SizeDelta = new Vector2(400, 200);
        var label = new GameObject("Label", canvas.Transform).AddComponent<TextLabel>();
        var labelCanvas = new GameObject("World label").AddComponent<Canvas>();
        labelCanvas.RenderMode = CanvasRenderMode.WorldSpace;
        // Reused by each frame, so the list grows during warm-up and not while allocations are
        // counted.
        var graphics = new List<Graphic>();

        var spinId = Animator.StringToHash("Spin");
        var belt = new Material(Color.White);
        var renderer = new GameObject("Belt").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = belt;
        // Reading Materials makes the renderer's own copies now; later reads return those copies.
        _ = renderer.Materials;

        void Frame(int i)
        {
            // Every 30 frames the clip is triggered again, halfway through its one-second loop,
            // and the pointer is pressed, then released a frame later. Restarts and clicks are
            // thus measured along with steady playback.
            if (i % 30 == 0)
            {
                animator.SetTrigger(spinId);
                _host.Pointer.Press(270, 480);
            }
            else if (i % 30 == 1)
            {
                _host.Pointer.Release();
            }

            label.SetNumber(i, suffix: "%");
            renderer.Materials[0].SetTextureOffset(Material.MainTextureId, new Vector2(0, i * 0.01f));
            labelCanvas.Transform.Position = new Vector3(i * 0.01f, 0, 0);
            _host.Step();
            canvas.CollectGraphics(graphics);
            _ = label.Characters;
            _ = labelCanvas.RectTransform.GetScreenRect();
            _ = button.RectTransform.GetScreenRect();
        }

        // Lets buffers reach their working size and one-time initialisation happen. 120 is a
        // multiple of 30, so the measured frames start at the same point of the press cycle and
        // cover ten whole cycles.
        for (var i = 0; i < 120; i++)
        {
            Frame(i);
        }

        // The counter covers the current thread alone, so work done on another thread would not
        // show in the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 120; i < 420; i++)
        {
            Frame(i);
        }

        // Taken before the assertions, because the message strings they build allocate memory
        // themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty pass: zero allocation means little unless many particles were
        // alive.
        Assert.True(sparks.ParticleCount > 100, $"only {sparks.ParticleCount} particles");
        Assert.Equal(0, allocated);
    }
}
