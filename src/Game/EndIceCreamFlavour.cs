using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Game.Unlockables;

namespace Tinmarsh.Game;

/// <summary>
/// On the giant ice cream: the scoop wears the flavour unlocked last (its <see cref="Unlockable.scoopMaterial"/>),
/// so each reward is seen again in every level that follows. Every renderer below that uses <see cref="scoop"/>
/// changes, the drips with the ball; before the first reward the ice cream keeps its own look. Only the look changes.
/// </summary>
public sealed class EndIceCreamFlavour : Component
{
    /// <summary>The material the template's scoop is made of: the one the flavour replaces.</summary>
    public Material scoop = null!;

    /// <summary>The flavour worn, or none while the scoop keeps its own look.</summary>
    public Unlockable? Worn { get; private set; }

    protected override void Start() => Apply(UnlockProgress.Latest());

    /// <summary>Dresses the scoop in <paramref name="flavour"/>'s material; none, or one without a material, leaves it as it is.</summary>
    public void Apply(Unlockable? flavour)
    {
        if (flavour?.scoopMaterial is not { } material || !scoop.Exists())
        {
            return;
        }

        Worn = flavour;
        var renderers = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        for (var i = 0; i < renderers.Length; i++)
        {
            // A list of its own: the one it has may be the template's, which other levels are made from.
            var materials = new List<Material>(renderers[i].SharedMaterials);
            var changed = false;
            for (var m = 0; m < materials.Count; m++)
            {
                if (ReferenceEquals(materials[m], scoop))
                {
                    materials[m] = material;
                    changed = true;
                }
            }

            if (changed)
            {
                renderers[i].SharedMaterials = materials;
            }
        }

        scoop = material;
    }
}
