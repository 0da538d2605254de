using System.Runtime.CompilerServices;
using Raylib_cs;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// Textures by the names materials and images give: a few made at start ("white", "checker", "stripes", "belt",
/// "dots") and every PNG under the assets folder's Textures/, named by its path there without extension
/// ("Textures/belt" for Assets/Textures/belt.png). A name is resolved once; after that the same string
/// instance hits an identity-keyed slot, so drawing does no lookups by name.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    private const int SlotCount = 256;

    private readonly Dictionary<string, Texture2D> _byName = new(StringComparer.Ordinal);
    private readonly string?[] _slotKeys = new string?[SlotCount];
    private readonly Texture2D[] _slotTextures = new Texture2D[SlotCount];
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _owned = [];
    private readonly Texture2D _white;

    private Task<List<Decoded>>? _decoding;

    /// <summary>
    /// The built-in textures now, and the PNG files <paramref name="decoding"/> reads and mipmaps on a worker thread
    /// (<see cref="StartDecoding"/>), made into textures the first time a texture is asked for.
    /// </summary>
    public TextureLibrary(Texture2D white, Task<List<Decoded>> decoding)
    {
        _white = white;
        _byName[TextureNames.White] = white;
        Add(TextureNames.Checker, RL.GenImageChecked(64, 64, 8, 8, new Color(240, 240, 240, 255), new Color(190, 198, 212, 255)));
        Add(TextureNames.Stripes, Stripes());
        Add(TextureNames.Belt, Belt());
        Add(TextureNames.Dots, Dots());
        _decoding = decoding;
    }

    /// <summary>A PNG file read into memory with its mipmaps, ready to become a texture; an unreadable one has an empty image.</summary>
    internal readonly record struct Decoded(string File, string Name, Image Image, string? Problem = null);

    /// <summary>
    /// Starts reading every PNG under the assets folder's Textures/ on a worker thread: decoding and mipmapping need
    /// no GL context, only the upload does.
    /// </summary>
    public static Task<List<Decoded>> StartDecoding(string? assetsFolder) => Task.Run(() =>
    {
        var decoded = new List<Decoded>();
        var folder = assetsFolder is null ? null : Path.Combine(assetsFolder, TextureNames.Folder);
        if (folder is null || !Directory.Exists(folder))
        {
            return decoded;
        }

        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(assetsFolder!, file).Replace('\\', '/');
                decoded.Add(new Decoded(file, relative[..^".png".Length], Decode(file)));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            decoded.Add(new Decoded(folder, string.Empty, default, $"The texture folder '{folder}' could not be read ({ex.Message}); its textures are drawn white."));
        }

        return decoded;
    });

    /// <summary>Frees what <paramref name="decoding"/> read when no library will take it (the window did not open).</summary>
    public static void Discard(Task<List<Decoded>> decoding)
    {
        foreach (var file in decoding.Result)
        {
            RL.UnloadImage(file.Image);
        }
    }

    /// <summary>Names that resolve to a texture.</summary>
    public IReadOnlyCollection<string> Names
    {
        get
        {
            TakeDecoded();
            return _byName.Keys;
        }
    }

    /// <summary>The texture for <paramref name="name"/>; white for null, empty or unknown names (an unknown one is reported once).</summary>
    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return _white;
        }

        if (_decoding is not null)
        {
            TakeDecoded();
        }

        var slot = RuntimeHelpers.GetHashCode(name) & (SlotCount - 1);
        if (ReferenceEquals(_slotKeys[slot], name))
        {
            return _slotTextures[slot];
        }

        if (!_byName.TryGetValue(name, out var texture))
        {
            texture = _white;
            if (_reportedMissing.Add(name))
            {
                Log.Warning($"Texture '{name}' is neither a built-in texture nor a PNG in the texture folder; drawing it white.");
            }
        }

        _slotKeys[slot] = name;
        _slotTextures[slot] = texture;
        return texture;
    }

    public void Dispose()
    {
        if (_decoding is { } pending)
        {
            _decoding = null;
            Discard(pending);
        }

        foreach (var texture in _owned)
        {
            RL.UnloadTexture(texture);
        }

        _owned.Clear();
        _byName.Clear();
    }

    /// <summary>Makes the decoded files into textures, once, on the thread that owns the GL context.</summary>
    private void TakeDecoded()
    {
        if (_decoding is not { } pending)
        {
            return;
        }

        _decoding = null;
        foreach (var file in pending.Result)
        {
            if (file.Problem is not null || file.Image.Width == 0 || file.Image.Height == 0)
            {
                Log.Warning(file.Problem ?? $"Texture file '{file.File}' could not be read as a PNG; it is skipped.");
                continue;
            }

            Upload(file.Name, file.Image);
        }
    }

    private static unsafe Image Decode(string file)
    {
        var image = RL.LoadImage(file);
        if (image.Width > 0 && image.Height > 0)
        {
            RL.ImageMipmaps(&image);
        }

        return image;
    }

    private unsafe void Add(string name, Image image)
    {
        RL.ImageMipmaps(&image);
        Upload(name, image);
    }

    private void Upload(string name, Image image)
    {
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, TextureWrap.Repeat);
        if (_byName.Remove(name, out var previous))
        {
            RL.UnloadTexture(previous);
            _owned.Remove(previous);
        }

        _byName[name] = texture;
        _owned.Add(texture);
    }

    private static Image Stripes()
    {
        // Four light and dark pairs across v, so that scrolling the v offset moves them along a belt.
        var image = RL.GenImageColor(64, 64, new Color(246, 246, 246, 255));
        for (var band = 0; band < 4; band++)
        {
            RL.ImageDrawRectangle(ref image, 0, (band * 16) + 8, 64, 8, new Color(150, 156, 168, 255));
        }

        return image;
    }

    private static Image Belt()
    {
        // A conveyor surface: dark rubber with a raised rib across every eighth of its length, lit on one edge.
        var image = RL.GenImageColor(64, 64, new Color(58, 62, 70, 255));
        for (var rib = 0; rib < 4; rib++)
        {
            var y = rib * 16;
            RL.ImageDrawRectangle(ref image, 0, y, 64, 5, new Color(96, 102, 114, 255));
            RL.ImageDrawRectangle(ref image, 0, y, 64, 1, new Color(140, 146, 158, 255));
        }

        RL.ImageDrawRectangle(ref image, 0, 0, 3, 64, new Color(230, 190, 40, 255));
        RL.ImageDrawRectangle(ref image, 61, 0, 3, 64, new Color(230, 190, 40, 255));
        return image;
    }

    private static Image Dots()
    {
        var image = RL.GenImageColor(64, 64, new Color(255, 255, 255, 255));
        RL.ImageDrawCircle(ref image, 16, 16, 9, new Color(210, 222, 255, 255));
        RL.ImageDrawCircle(ref image, 48, 48, 9, new Color(210, 222, 255, 255));
        return image;
    }
}
