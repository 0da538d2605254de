using System.Diagnostics;
using System.Globalization;

namespace Scoopfall.Tools;

/// <summary>
/// A one-line progress bar on standard error, redrawn in place on a terminal; when standard error is a file or a
/// pipe (CI), a plain line every tenth of the way instead, so the log does not fill with carriage returns.
/// </summary>
internal sealed class ProgressBar
{
    private const int Width = 30;
    private readonly string _what;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _terminal = !Console.IsErrorRedirected;
    private readonly Lock _lock = new();
    private int _lastTenth = -1;

    public ProgressBar(string what) => _what = what;

    public void Report(int done, int total)
    {
        lock (_lock)
        {
            var filled = total == 0 ? Width : done * Width / total;
            var text = string.Create(CultureInfo.InvariantCulture, $"{_what} [{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total}  {_clock.Elapsed.TotalSeconds:0.0} s");
            if (_terminal)
            {
                Console.Error.Write("\r" + text + (done == total ? "\n" : string.Empty));
                return;
            }

            var tenth = total == 0 ? 10 : done * 10 / total;
            if (tenth != _lastTenth)
            {
                _lastTenth = tenth;
                Console.Error.WriteLine(text);
            }
        }
    }
}
