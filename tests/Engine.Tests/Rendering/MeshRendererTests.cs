/*
 * Checks which materials a mesh renderer shares with others, when it takes private copies, and how
 * its mesh matrix is composed. Reading Materials or Material swaps the renderer's shared entries
 * for copies of its own, while SharedMaterials and SharedMaterial expose the current entries
 * without copying. The tests therefore change a material through one renderer and then look at the
 * source asset and at a second renderer.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Engine.Tests.Rendering;

public sealed class MeshRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static MeshRenderer Band(string name, params Material[] materials)
    {
        var renderer = new GameObject(name).AddComponent<MeshRenderer>();
        renderer.SharedMaterials.AddRange(materials);
        return renderer;
    }

    [Fact]
    public void OwnMaterialsAreCopiesThatChangeNothingElse()
    {
        var frame = new Material(Color.Gray) { Name = "Frame" };
        var belt = new Material(Color.White, TextureNames.Stripes) { Name = "Belt" };
        // Set before any copy is made, so that the copy can be seen to carry the scale over.
        belt.SetTextureScale(Material.MainTextureProperty, new Vector2(1, 4));
        var first = Band("First", frame, belt);
        var second = Band("Second", frame, belt);

        // This read makes the copies. Later reads must return the same ones, or changes made
        // through an earlier reference would be lost.
        var own = first.Materials[1];
        own.SetTextureOffset(Material.MainTextureProperty, new Vector2(0, 1));
        own.Color = Color.Red;

        Assert.NotSame(belt, own);
        Assert.Same(own, first.Materials[1]);
        Assert.Same(own, first.SharedMaterials[1]);
        Assert.Equal(new Vector2(0, 1), own.MainTextureOffset);
        Assert.Equal(new Vector2(1, 4), own.MainTextureScale);
        Assert.Equal(TextureNames.Stripes, own.Texture);
        Assert.Equal(Vector2.Zero, belt.MainTextureOffset);
        Assert.Equal(Color.White, belt.Color);
        Assert.Same(belt, second.SharedMaterials[1]);
        // The first slot was never touched, yet it is a copy too: one read of Materials copies the
        // whole list.
        Assert.NotSame(frame, first.SharedMaterials[0]);
    }

    [Fact]
    public void CopiesOfARendererShareItsAssetsUntilTheyAskForTheirOwn()
    {
        var belt = new Material(Color.White) { Name = "Belt" };
        var template = GameObject.CreateTemplateRoot("Band");
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Plane;
        renderer.SharedMaterial = belt;

        var a = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveMesh.Plane, a.Mesh);
        Assert.Same(belt, a.SharedMaterial);

        var id = Material.PropertyToId(Material.MainTextureProperty);
        // Only this renderer asks for its own material, so the offset must reach neither the other
        // copy nor the asset.
        a.Material!.SetTextureOffset(id, new Vector2(0, 0.5f));

        Assert.Equal(new Vector2(0, 0.5f), a.SharedMaterial!.GetTextureOffset(id));
        Assert.Equal(Vector2.Zero, b.SharedMaterial!.GetTextureOffset(id));
        Assert.Equal(Vector2.Zero, belt.GetTextureOffset(id));
        // The two instances count as active and the template they came from does not.
        Assert.Equal(2, MeshRenderer.Active.Length);
    }

    [Fact]
    public void MeshMatrixAppliesSizeThenOffsetThenTheTransform()
    {
        var renderer = new GameObject("Post").AddComponent<MeshRenderer>();
        renderer.Size = new Vector3(2, 4, 2);
        renderer.Offset = new Vector3(0, 2, 0);
        renderer.Transform.Position = new Vector3(10, 0, 0);
        renderer.Transform.EulerAngles = new Vector3(0, 0, 90);

        // Size takes y from 0.5 to 2, the offset lifts it to 4, the turn about Z gives (-4, 0, 0)
        // and the position gives x = 6. Scaling after the offset would give y = 10 and end at x =
        // 0.
        var top = Vector3.Transform(new Vector3(0, 0.5f, 0), renderer.MeshToWorldMatrix);

        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), top) < 1e-4f, $"top of the post at {top}");
    }
}
