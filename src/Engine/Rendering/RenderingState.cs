namespace Tinmarsh.Engine.Rendering;

/// <summary>Returns the rendering registries to their start state; called by the engine's reset.</summary>
internal static class RenderingState
{
    internal static void Reset()
    {
        Camera.ResetRegistry();
        DirectionalLight.ResetRegistry();
        MeshRenderer.ResetRegistry();
        ParticleSystem.ResetRegistry();
    }
}
