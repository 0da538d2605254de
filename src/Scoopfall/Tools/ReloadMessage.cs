using System.Numerics;
using System.Text;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.UI;

namespace Scoopfall.Tools;

/// <summary>
/// The panel across the top of the window that shows why an edit was not taken: one message, wrapped to the
/// panel's width, over whatever plays. Lives in the scene that survives scene loads; hidden while all is well.
/// </summary>
internal sealed class ReloadMessage
{
    /// <summary>Characters per line at the panel's font size on the 1080-wide reference canvas.</summary>
    private const int LineLength = 52;

    private readonly GameObject _panel;
    private readonly TextLabel _label;

    public ReloadMessage()
    {
        var root = new GameObject("Content reload message");
        root.AddComponent<Canvas>().SortOrder = 100;
        EngineObject.DontDestroyOnLoad(root);

        var panel = new GameObject("Panel", root.Transform).AddComponent<RectTransform>();
        // The reference canvas grows downward: y 0 is the top edge.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(1f, 0f);
        panel.Pivot = new Vector2(0.5f, 0f);
        panel.AnchoredPosition = new Vector2(0f, 20f);
        panel.SizeDelta = new Vector2(-40f, 330f);
        panel.GameObject.AddComponent<Image>().Color = Color.FromHex("#3A0A12E6");

        var text = new GameObject("Text", panel.Transform).AddComponent<RectTransform>();
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.SizeDelta = new Vector2(-48f, -40f);
        _label = text.GameObject.AddComponent<TextLabel>();
        _label.FontSize = 34f;
        _label.Color = Color.FromHex("#FFFFFF");
        _label.Alignment = TextAlignment.UpperLeft;
        _panel = panel.GameObject;
        _panel.SetActive(false);
    }

    /// <summary>What the panel shows; empty while hidden.</summary>
    public string Text => _panel.ActiveSelf ? _label.Text : string.Empty;

    public void Show(string message) => ShowWith("Edit not applied; the previous version keeps playing.", message);

    /// <summary>For content that plays but that the checks before play fault: it is in play, and this is what to mend.</summary>
    public void ShowPlaying(string message) => ShowWith("The content plays as it is, but needs mending:", message);

    private void ShowWith(string heading, string message)
    {
        _label.Text = Wrap(heading + "\n" + message, LineLength);
        _panel.SetActive(true);
    }

    public void Hide() => _panel.SetActive(false);

    /// <summary>Breaks <paramref name="text"/> into lines of at most <paramref name="width"/> characters at spaces (a longer word gets a line of its own).</summary>
    public static string Wrap(string text, int width)
    {
        var wrapped = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = 0;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line > 0 && line + 1 + word.Length > width)
                {
                    wrapped.Append('\n');
                    line = 0;
                }
                else if (line > 0)
                {
                    wrapped.Append(' ');
                    line++;
                }

                wrapped.Append(word);
                line += word.Length;
            }

            wrapped.Append('\n');
        }

        return wrapped.ToString().TrimEnd('\n');
    }
}
