namespace Tinmarsh.Game.Input;

/// <summary>The names of the bot's profiles as the command line, the trial lines and the report write them.</summary>
public static class BotProfiles
{
    /// <summary>"careful, explorer or sampler", for messages.</summary>
    public const string Names = "careful, explorer or sampler";

    public static string Name(BotProfile profile) => profile switch
    {
        BotProfile.Careful => "careful",
        BotProfile.Explorer => "explorer",
        _ => "sampler",
    };

    public static bool TryParse(string text, out BotProfile profile)
    {
        switch (text)
        {
            case "careful":
                profile = BotProfile.Careful;
                return true;
            case "explorer":
                profile = BotProfile.Explorer;
                return true;
            case "sampler":
                profile = BotProfile.Sampler;
                return true;
            default:
                profile = BotProfile.Sampler;
                return false;
        }
    }
}
