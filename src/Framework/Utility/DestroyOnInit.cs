using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>Removes its scene object, with its children, at the chosen moment.</summary>
public sealed class DestroyOnInit : InitActionMonoBehaviour
{
    /// <summary>True destroys at once; false at the end of the current frame.</summary>
    public bool immediate;

    /// <summary>
    /// Destroys the object, now or at the end of the frame as <see cref="immediate"/> says, with a warning naming it.
    /// </summary>
    protected override void PerformAction()
    {
        var objectName = GameObject.Name;
        if (immediate)
        {
            Log.Warning("DestroyOnInit: destroying '" + objectName + "' immediately");
            DestroyImmediate(GameObject);
        }
        else
        {
            Log.Warning("DestroyOnInit: destroying '" + objectName + "' deferred, at the end of the frame");
            Destroy(GameObject);
        }
    }
}
