using System.Globalization;
using Tinmarsh.Engine.Assets;

namespace Scoopfall.Editor;

/// <summary>Reads a content file for the editor within the size the game itself reads, so that a file the game would refuse is refused here too, at once.</summary>
internal static class ContentFile
{
    /// <exception cref="FormatException">The file is larger than <see cref="Resources.MaxFileBytes"/>.</exception>
    public static string ReadText(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > Resources.MaxFileBytes)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"the file is {stream.Length} bytes, more than the {Resources.MaxFileBytes} a content file may have (the game refuses it too)"));
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
