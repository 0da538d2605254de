using System.Globalization;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// A line (or lines, split at '\n') of text drawn inside the element's rectangle. Counters should use
/// <see cref="SetNumber"/>: it formats into a buffer the label keeps, so updating it every frame allocates nothing.
/// </summary>
public sealed class TextLabel : Graphic
{
    [SerializeField] private string _text = string.Empty;
    [SerializeField] private float _fontSize = 36f;
    [SerializeField] private TextAlignment _alignment = TextAlignment.MiddleCenter;

    // Number mode: the label shows prefix + number + suffix, kept as data so that copies rebuild it.
    [SerializeField] private bool _isNumber;
    [SerializeField] private int _number;
    [SerializeField] private string? _prefix;
    [SerializeField] private string? _suffix;

    private char[] _buffer = [];
    private int _length;
    private int _bufferedVersion = -1;
    private string? _numberText;

    /// <summary>
    /// The text shown. Reading it after <see cref="SetNumber"/> builds the string once per change; the renderer
    /// reads <see cref="Characters"/> instead.
    /// </summary>
    public string Text
    {
        get
        {
            if (!_isNumber)
            {
                return _text;
            }

            return _numberText ??= new string(Characters);
        }

        set
        {
            value ??= string.Empty;
            if (!_isNumber && string.Equals(_text, value, StringComparison.Ordinal))
            {
                return;
            }

            _isNumber = false;
            _text = value;
            _numberText = null;
            TextVersion++;
        }
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value;
    }

    /// <summary>Where the text sits inside the label's rectangle; centred both ways unless set.</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>Bumped whenever the text changes, so the renderer can keep its shaped text until then.</summary>
    public int TextVersion { get; private set; }

    /// <summary>The characters shown, without building a string.</summary>
    public ReadOnlySpan<char> Characters
    {
        get
        {
            if (!_isNumber)
            {
                return _text.AsSpan();
            }

            if (_bufferedVersion != TextVersion || _buffer.Length == 0)
            {
                FormatNumber();
            }

            return _buffer.AsSpan(0, _length);
        }
    }

    /// <summary>Shows <paramref name="prefix"/>, the number in invariant decimal, then <paramref name="suffix"/>; does nothing when they are what is shown.</summary>
    public void SetNumber(int value, string? prefix = null, string? suffix = null)
    {
        if (_isNumber && _number == value && string.Equals(_prefix, prefix, StringComparison.Ordinal) && string.Equals(_suffix, suffix, StringComparison.Ordinal))
        {
            return;
        }

        _isNumber = true;
        _number = value;
        _prefix = prefix;
        _suffix = suffix;
        _numberText = null;
        TextVersion++;
    }

    private void FormatNumber()
    {
        var prefix = _prefix.AsSpan();
        var suffix = _suffix.AsSpan();
        var needed = prefix.Length + 11 + suffix.Length;
        if (_buffer.Length < needed)
        {
            _buffer = new char[Math.Max(needed, 16)];
        }

        var span = _buffer.AsSpan();
        prefix.CopyTo(span);
        _number.TryFormat(span[prefix.Length..], out var written, default, CultureInfo.InvariantCulture);
        suffix.CopyTo(span[(prefix.Length + written)..]);
        _length = prefix.Length + written + suffix.Length;
        _bufferedVersion = TextVersion;
    }
}
