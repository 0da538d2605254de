using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Game.Shop;

/// <summary>
/// Dresses a level in the looks worn: the hand's and the cones' renderers get the looks' materials in place of the
/// game's, and the player carries the trail. Only what is drawn changes; no collider, transform or number of the
/// game is touched, so a level plays the same in every look. Dressing again (another look put on) first puts the
/// game's own materials back.
/// </summary>
public static class LookDresser
{
    // Made once per look and material, so that every cone in the look shares one material and is drawn instanced.
    private static readonly Dictionary<(MaterialLook, string), Material> Made = [];

    // The game's material each made one stands in for, to undress a renderer before it is dressed again.
    private static readonly Dictionary<Material, Material> GameMaterialOf = new(ReferenceEqualityComparer.Instance);

    private static readonly List<MeshRenderer> Renderers = [];
    private static readonly List<ConeBehaviour> Cones = [];

    static LookDresser() => EngineState.RegisterReset(static () =>
    {
        Made.Clear();
        GameMaterialOf.Clear();
    });

    /// <summary>Called when a level is wired, and again when a look is put on while it is in play.</summary>
    public static void Dress(LevelBehaviour level)
    {
        var player = level.player;
        if (!player.Exists())
        {
            return;
        }

        Dress(player.handLook, Wardrobe.WornIn(LookSlot.Hand) as MaterialLook);
        var coneLook = Wardrobe.WornIn(LookSlot.Cone) as MaterialLook;
        level.GameObject.GetComponentsInChildren(Cones, includeInactive: true);
        foreach (var cone in Cones)
        {
            Dress(cone.Transform, coneLook);
        }

        Cones.Clear();
        // Without a trail nothing is added, so a level in the free looks is made of exactly what its template holds.
        var trailLook = Wardrobe.WornIn(LookSlot.Trail) as TrailLook;
        var trail = player.GetComponent<ChainTrail>();
        if (trail is null && trailLook is not null)
        {
            trail = player.GameObject.AddComponent<ChainTrail>();
        }

        trail?.Wear(trailLook);
    }

    /// <summary>Gives every renderer under <paramref name="root"/> the materials of <paramref name="look"/>; none puts the game's own back.</summary>
    public static void Dress(Transform root, MaterialLook? look)
    {
        // The free looks replace nothing: until a look has made a material, no renderer wears one to take off.
        if ((look is null || look.materials.Count == 0) && GameMaterialOf.Count == 0)
        {
            return;
        }

        root.GameObject.GetComponentsInChildren(Renderers, includeInactive: true);
        foreach (var renderer in Renderers)
        {
            var materials = renderer.SharedMaterials;
            List<Material>? dressed = null;
            for (var i = 0; i < materials.Count; i++)
            {
                var worn = materials[i];
                var own = GameMaterialOf.TryGetValue(worn, out var under) ? under : worn;
                var wanted = look is not null && NameOf(own) is { Length: > 0 } name && look.materials.TryGetValue(name, out var lookMaterial)
                    ? MaterialFor(look, name, own, lookMaterial)
                    : own;
                if (!ReferenceEquals(wanted, worn))
                {
                    // A new list: the one the renderer holds may be its template's.
                    dressed ??= [.. materials];
                    dressed[i] = wanted;
                }
            }

            if (dressed is not null)
            {
                renderer.SharedMaterials = dressed;
            }
        }

        Renderers.Clear();
    }

    private static Material MaterialFor(MaterialLook look, string name, Material own, LookMaterial wanted)
    {
        if (!Made.TryGetValue((look, name), out var made))
        {
            made = new Material(own) { Color = wanted.color, Texture = wanted.texture };
            Made[(look, name)] = made;
            GameMaterialOf[made] = own;
        }

        return made;
    }

    // "Materials/Skin" is Skin; a renderer's own copy, made in code, has no name and is left as it is.
    private static string NameOf(Material material)
    {
        var path = material.ResourcePath;
        return path.StartsWith(ShopCatalog.MaterialFolder + "/", StringComparison.Ordinal) ? path[(ShopCatalog.MaterialFolder.Length + 1)..] : string.Empty;
    }
}
