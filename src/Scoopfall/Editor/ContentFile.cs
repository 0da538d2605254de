using System.Globalization;
using Tinmarsh.Engine.Assets;

namespace Scoopfall.Editor;

/// <summary>Reads a content file for the editor within the size the game itself reads, so that a file the game would refuse is refused here too, at once.</summary>
internal static class ContentFile
{
    /// <summary>UTF-8's byte-order mark, which some editors put at the start of a file.</summary>
    public static ReadOnlySpan<byte> Preamble => [0xEF, 0xBB, 0xBF];

    /// <exception cref="FormatException">The file is larger than <see cref="Resources.MaxFileBytes"/>.</exception>
    public static string ReadText(string path) => ReadText(path, out _);

    /// <summary>The file's text; <paramref name="byteOrderMark"/> says whether it starts with UTF-8's byte-order mark, which the text leaves out.</summary>
    /// <exception cref="FormatException">The file is larger than <see cref="Resources.MaxFileBytes"/>.</exception>
    public static string ReadText(string path, out bool byteOrderMark)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > Resources.MaxFileBytes)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"the file is {stream.Length} bytes, more than the {Resources.MaxFileBytes} a content file may have (the game refuses it too)"));
        }

        Span<byte> start = stackalloc byte[3];
        byteOrderMark = stream.ReadAtLeast(start, 3, throwOnEndOfStream: false) == 3 && start.SequenceEqual(Preamble);
        stream.Position = 0;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
