namespace Tinmarsh.Game.Content;

/// <summary>
/// One thing wrong with the content that a check finds before play: the file (relative to the resources folder),
/// the field in it, and the whole line to show, which names both and the fix.
/// </summary>
public sealed record ContentProblem(string File, string Field, string Message)
{
    public override string ToString() => Message;
}
