using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Integrations.Facebook.Sdk;

namespace Tinmarsh.Orrery.Integrations.Facebook;

/// <summary>Starts the Facebook layer when created and reports an app activation once it is initialised.</summary>
/// <remarks>Made by the splash from the template <see cref="AnalyticsTemplates.FacebookSdkController"/>; see <see cref="AnalyticsTemplates"/>.</remarks>
public sealed class FacebookSdkController : GlobalSingletonComponent<FacebookSdkController>
{
    /// <summary>Called when the component is created: the singleton step, then the activation or the initialisation.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (!this.Exists())
        {
            return;
        }

        if (FacebookSdk.IsInitialized)
        {
            FacebookSdk.ActivateApp();
            return;
        }

        FacebookSdk.Init(InitCallback, null, null);
    }

    /// <summary>Called by the layer when its initialisation attempt has finished.</summary>
    private void InitCallback()
    {
        if (FacebookSdk.IsInitialized)
        {
            FacebookSdk.ActivateApp();
        }
        else
        {
            Log.Info("Failed to Initialize the Facebook SDK");
        }
    }
}
