/*
 * Checks the scene manager by running random programs of operations against it and against a small
 * model kept in local lists. Each program gets a new host. An operation acts on the engine and
 * changes the model at once or, where the engine finishes the work on a later frame, queues the
 * model's half until the next step. Scene builders pass the scene and objects they made through a
 * queue that the model's load empties, so both sides refer to the same instances. The whole state
 * is compared after each operation, and a last check covers programs that end with no scene.
 */
using CsCheck;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Scenes;

namespace Tinmarsh.Engine.Tests.Scenes;

/// <summary>
/// Generated programs of scene loads (single and additive, at once and on a later frame, by index and by path, bad
/// ones too), unloads, active-scene changes, objects kept across loads and frames, run against a plain model of
/// the loaded list: after every step the same scenes in the same order, the same active scene, the same objects
/// alive and the same loaded and unloaded callbacks in the same order.
/// </summary>
public sealed class SceneModelPropertyTests
{
    // "SideLevel" ends in "Level" and comes first: a load by the last segment "Level" must still find "Scenes/Level".
    private static readonly string[] Paths = ["Scenes/Menu", "Extra/SideLevel", "Scenes/Level"];

    /// <summary>
    /// 0 load at once, 1 load on a later frame (A the build index, or 3 an index past the end; B 1 for additive;
    /// C 1 to load by path, 2 by the path's last segment), 2 unload the loaded scene A (mod the count) on a later
    /// frame, 3 make loaded scene A active, 4 keep an object of loaded scene A across loads (B 0 its first root,
    /// 1 that root's child, which keeps the root, 2 a template, which is left alone), 5 step a frame,
    /// 6 unload the persistent scene (refused).
    /// </summary>
    public readonly record struct Op(int Kind, int A, int B, int C)
    {
        /// <summary>
        /// Keeps a printed program short: an additive load of build index 2 followed by a frame
        /// reads 0:2/1/0 5:0/0/0.
        /// </summary>
        public override string ToString() => $"{Kind}:{A}/{B}/{C}";
    }

    /// <summary>
    /// The first number of each pair is a weight out of 14, so loads (5) and frames (3) dominate
    /// and scenes pile up before the rarer operations hit them. Ranges include both ends. One load
    /// in nine asks for index 3, just past the three paths.
    /// </summary>
    private static readonly Gen<Op> Ops = Gen.Frequency(
        (5, Gen.Select(Gen.Int[0, 1], Gen.Frequency((8, Gen.Int[0, 2]), (1, Gen.Const(3))), Gen.Int[0, 1], Gen.Int[0, 2], (k, a, b, c) => new Op(k, a, b, c))),
        (2, Gen.Int[0, 3].Select(a => new Op(2, a, 0, 0))),
        (2, Gen.Int[0, 3].Select(a => new Op(3, a, 0, 0))),
        (1, Gen.Select(Gen.Int[0, 3], Gen.Int[0, 2], (a, b) => new Op(4, a, b, 0))),
        (3, Gen.Const(new Op(5, 0, 0, 0))),
        (1, Gen.Const(new Op(6, 0, 0, 0))));

    /// <summary>A loaded scene as the model sees it: the real one it should match, and the objects its builder made.</summary>
    private sealed class ModelScene(int buildIndex, Scene real)
    {
        public int BuildIndex { get; } = buildIndex;

        public Scene Real { get; } = real;

        public List<GameObject> Objects { get; } = [];
    }

    [Fact]
    public void GeneratedLoadProgramsMatchTheModelStepByStep() =>
        Ops.Array[1, 30].Check(
            program =>
            {
                // The model starts with no scenes and an empty trace, so every program needs a
                // fresh host.
                using var host = new HeadlessHost();
                var trace = new List<string>();
                var expectedTrace = new List<string>();
                // Each scene as its builder ran, with the objects it made, in build order.
                var built = new Queue<(Scene Scene, GameObject[] Objects)>();
                // Gives each object a name of its own even when one scene is loaded twice, which
                // the lookups by name further down depend on.
                var serial = 0;
                // Each builder makes two roots, the first with a child. Only the roots are queued;
                // the child is reached through the first root when an operation keeps it.
                SceneManager.SetBuildList(Paths.Select(p => new SceneBuildEntry(p, s =>
                {
                    var first = new GameObject($"{s.Path}#{serial++}");
                    _ = new GameObject($"{s.Path}#{serial++}/child", first.Transform);
                    built.Enqueue((s, new[] { first, new GameObject($"{s.Path}#{serial++}") }));
                })));
                // Runs from -1 to one past the end, so both sides of the valid range are covered:
                // outside it the path is empty and an unknown path gives index -1.
                for (var i = -1; i <= Paths.Length; i++)
                {
                    var valid = i >= 0 && i < Paths.Length;
                    Assert.Equal(valid ? Paths[i] : string.Empty, SceneManager.GetScenePathByBuildIndex(i));
                    Assert.Equal(valid ? i : -1, SceneManager.GetBuildIndexByScenePath(valid ? Paths[i] : "Scenes/Missing"));
                }

                SceneManager.SceneLoaded += (s, mode) => trace.Add($"loaded {s.Path} {mode}");
                SceneManager.SceneUnloaded += s => trace.Add($"unloaded {s.Path}");

                var loaded = new List<ModelScene>();
                // The model's half of each asynchronous request, in the order requested. It stays
                // here until a frame is stepped.
                var pending = new List<Action>();
                // Objects in the order they were first kept, which must also be the order of the
                // persistent scene's roots.
                var kept = new List<GameObject>();
                var dead = new List<GameObject>();
                // Null exactly while no scene is loaded: the first load sets it, and unloading the
                // active scene passes it to the oldest one left.
                ModelScene? active = null;

                // The persistent scene exists from its first use on: keeping an object, or asking for it.
                var persistentMade = false;

                void ModelUnload(ModelScene scene)
                {
                    // A scene may already be gone when its queued unload runs, because it was
                    // requested twice or a single load came first. Nothing must happen then, not
                    // even a second callback.
                    if (!loaded.Remove(scene))
                    {
                        return;
                    }

                    // Kept objects outlive their scene, so only the others are recorded as dead.
                    foreach (var o in scene.Objects)
                    {
                        (kept.Contains(o) ? null : dead)?.Add(o);
                    }

                    if (active == scene)
                    {
                        active = loaded.Count > 0 ? loaded[0] : null;
                    }

                    expectedTrace.Add($"unloaded {scene.Real.Path}");
                }

                void ModelLoad(int index, LoadSceneMode mode)
                {
                    // Takes the oldest unclaimed build, so loads must be modelled in the order the
                    // engine ran their builders; with several finishing in one frame, another
                    // order would pair a scene with the wrong index.
                    var (real, objects) = built.Dequeue();
                    if (mode == LoadSceneMode.Single)
                    {
                        // Newest first, because the unloaded callbacks are expected in reverse
                        // load order, all of them before the new scene's loaded callback. Going
                        // backwards also keeps the index valid while ModelUnload removes entries.
                        for (var i = loaded.Count - 1; i >= 0; i--)
                        {
                            ModelUnload(loaded[i]);
                        }
                    }

                    var scene = new ModelScene(index, real);
                    scene.Objects.AddRange(objects);
                    loaded.Add(scene);
                    // An additive load leaves the active scene alone unless there is none, as when
                    // it is the first load of the program.
                    if (mode == LoadSceneMode.Single || active is null)
                    {
                        active = scene;
                    }

                    expectedTrace.Add($"loaded {Paths[index]} {mode}");
                }

                for (var step = 0; step < program.Length; step++)
                {
                    var op = program[step];
                    // Clearing per operation lets the checks below count only the messages this
                    // operation caused.
                    host.LogCapture.Clear();
                    switch (op.Kind)
                    {
                        case 0 or 1:
                        {
                            var mode = op.B == 1 ? LoadSceneMode.Additive : LoadSceneMode.Single;
                            var name = op.A < Paths.Length ? Paths[op.A] : "Scenes/Missing";
                            // Keeps what follows the last slash: "Scenes/Level" becomes "Level",
                            // and the missing path becomes "Missing", which must fail just the
                            // same.
                            name = op.C == 2 ? name[(name.LastIndexOf('/') + 1)..] : name;
                            var valid = op.A < Paths.Length;
                            if (op.Kind == 0)
                            {
                                var scene = op.C == 0 ? SceneManager.LoadScene(op.A, mode) : SceneManager.LoadScene(name, mode);
                                Assert.Equal(valid, scene is not null);
                                // A bad request must log exactly one error naming what was asked
                                // for, the index or the quoted name; a good one must log none of
                                // that kind.
                                Assert.Equal(valid ? 0 : 1, host.LogCapture.Messages(LogLevel.Error).Count(m => m.Contains(op.C == 0 ? $"build index {op.A}" : $"'{name}'", StringComparison.Ordinal)));
                                if (valid)
                                {
                                    Assert.Equal((Paths[op.A], op.A, true), (scene!.Path, scene.BuildIndex, scene.IsLoaded));
                                    // Peek leaves the entry in the queue for ModelLoad, which
                                    // dequeues it next.
                                    Assert.Same(built.Peek().Scene, scene);
                                    ModelLoad(op.A, mode);
                                }
                            }
                            else
                            {
                                var operation = op.C == 0 ? SceneManager.LoadSceneAsync(op.A, mode) : SceneManager.LoadSceneAsync(name, mode);
                                // A bad request is refused right here with null and an error, not
                                // on the later frame, so nothing is queued for it.
                                Assert.Equal(valid, operation is not null);
                                Assert.Equal(valid ? 0 : 1, host.LogCapture.Messages(LogLevel.Error).Count(m => m.Contains(op.C == 0 ? $"build index {op.A}" : $"'{name}'", StringComparison.Ordinal)));
                                if (valid)
                                {
                                    var index = op.A;
                                    pending.Add(() => ModelLoad(index, mode));
                                }
                            }

                            break;
                        }

                        // With no scene loaded no case matches and only the comparison below runs;
                        // the guard also keeps the modulo from dividing by zero.
                        case 2 when loaded.Count > 0:
                        {
                            var scene = loaded[op.A % loaded.Count];
                            Assert.NotNull(SceneManager.UnloadSceneAsync(scene.Real));
                            // Holds on to the scene, not its position, since loads and unloads
                            // before the next frame may shift the list.
                            pending.Add(() => ModelUnload(scene));
                            break;
                        }

                        case 3 when loaded.Count > 0:
                        {
                            var scene = loaded[op.A % loaded.Count];
                            Assert.True(SceneManager.SetActiveScene(scene.Real));
                            active = scene;
                            break;
                        }

                        // The guard matters for the "Gone" object too: created with no scene
                        // loaded, it would bring an untitled scene into being that the model knows
                        // nothing of.
                        case 4 when loaded.Count > 0:
                        {
                            var keep = loaded[op.A % loaded.Count].Objects[0];
                            persistentMade = true;
                            // Neither a template nor a destroyed object may enter the persistent
                            // scene, so the model's kept list stays as it is.
                            if (op.B == 2)
                            {
                                var template = GameObject.CreateTemplateRoot("Template");
                                var gone = new GameObject("Gone");
                                EngineObject.DestroyImmediate(gone);
                                EngineObject.DontDestroyOnLoad(template);
                                EngineObject.DontDestroyOnLoad(gone);
                                Assert.Null(template.Scene);
                                Assert.DoesNotContain(gone, SceneManager.PersistentScene.GetRootGameObjects());
                                break;
                            }

                            EngineObject.DontDestroyOnLoad(op.B == 1 ? keep.Transform.GetChild(0).GameObject : keep);
                            // Only keeping the child warns, because it is the root that gets kept;
                            // this holds even if the root was kept before.
                            Assert.Equal(op.B == 1 ? 1 : 0, host.LogCapture.Messages(LogLevel.Warning).Count(m => m.Contains($"its root '{keep.Name}' is kept", StringComparison.Ordinal)));
                            // Keeping an object again must neither duplicate it nor change its
                            // place.
                            if (!kept.Contains(keep))
                            {
                                kept.Add(keep);
                            }

                            break;
                        }

                        case 5:
                        {
                            // One frame completes all the waiting requests in order. Two single
                            // loads of indices 0 and 1 before one frame give: Menu loaded, Menu
                            // unloaded, SideLevel loaded.
                            host.Step();
                            var due = pending.ToArray();
                            pending.Clear();
                            foreach (var work in due)
                            {
                                work();
                            }

                            break;
                        }

                        case 6:
                            persistentMade = true;
                            // The refusal must be immediate, with null and a single error. The
                            // persistent scene cannot become active either, so the model changes
                            // only in that the scene now exists.
                            Assert.Null(SceneManager.UnloadSceneAsync(SceneManager.PersistentScene));
                            Assert.Single(host.LogCapture.Messages(LogLevel.Error), m => m.Contains($"'{SceneManager.PersistentScenePath}'", StringComparison.Ordinal));
                            Assert.False(SceneManager.SetActiveScene(SceneManager.PersistentScene));
                            break;
                    }

                    var at = $"after step {step} ({op})";
                    Assert.True(loaded.Count == SceneManager.SceneCount, $"{at}: scene count");
                    for (var i = 0; i < loaded.Count; i++)
                    {
                        Assert.True(ReferenceEquals(loaded[i].Real, SceneManager.GetSceneAt(i)), $"{at}: scene {i}");
                        Assert.True(loaded[i].Real.IsLoaded, $"{at}: scene {i} loaded");
                        // One path may be loaded several times; the lookup must return the
                        // earliest of them, which is what Find gives on the model's list.
                        Assert.Same(loaded.Find(s => s.Real.Path == loaded[i].Real.Path)!.Real, SceneManager.GetSceneByPath(loaded[i].Real.Path));
                    }

                    if (active is not null)
                    {
                        Assert.True(ReferenceEquals(active.Real, SceneManager.GetActiveScene()), $"{at}: active scene");
                    }

                    Assert.Equal(expectedTrace, trace);
                    // An entry left over means a builder ran without a modelled load, for example
                    // at the time of an asynchronous request instead of on the later frame.
                    Assert.Empty(built);
                    foreach (var scene in loaded)
                    {
                        foreach (var o in scene.Objects)
                        {
                            Assert.True(o.Exists(), $"{at}: {o.Name} of a loaded scene destroyed");
                            // The model leaves a kept object in its scene's list, although the
                            // engine has moved it to the persistent scene.
                            Assert.Same(kept.Contains(o) ? SceneManager.PersistentScene : scene.Real, o.Scene);
                        }
                    }

                    foreach (var o in kept)
                    {
                        Assert.True(o.Exists() && ReferenceEquals(o.Scene, SceneManager.PersistentScene), $"{at}: kept {o.Name} lost");
                        Assert.Same(o, GameObject.Find(o.Name));
                    }

                    // Asking for the persistent scene creates it, so it is read only once
                    // something has been kept; otherwise the check itself would change the list
                    // compared below.
                    if (kept.Count > 0)
                    {
                        Assert.Equal(kept, SceneManager.PersistentScene.GetRootGameObjects());
                        Assert.Equal((SceneManager.PersistentScenePath, -1), (SceneManager.PersistentScene.Path, SceneManager.PersistentScene.BuildIndex));
                    }

                    foreach (var o in dead)
                    {
                        Assert.False(o.Exists(), $"{at}: {o.Name} of an unloaded scene still alive");
                    }

                    var withPersistent = SceneManager.LoadedScenesIncludingPersistent();
                    // The persistent scene comes last, and only after an operation has brought it
                    // into being.
                    Assert.Equal(loaded.Select(s => s.Real).Concat(persistentMade ? [SceneManager.PersistentScene] : []), withPersistent);
                }

                // Once every scene is gone, a new object still has a scene to go to: a fresh untitled one that becomes active.
                if (loaded.Count == 0 && pending.Count == 0)
                {
                    var loose = new GameObject("Loose");
                    Assert.Same(SceneManager.GetActiveScene(), loose.Scene);
                    Assert.Equal(("Untitled", -1), (loose.Scene!.Path, loose.Scene.BuildIndex));
                    Assert.Equal(1, SceneManager.SceneCount);
                    Assert.Contains(loose.Scene, SceneManager.LoadedScenesIncludingPersistent());
                    Assert.Same(loose, GameObject.Find("Loose"));
                }
            },
            small: 150,
            full: 5000,
            print: program => string.Join(" ", program));
}
