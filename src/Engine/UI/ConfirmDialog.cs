using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// A question with Yes and No on a screen of its own, for a step that cannot be undone. No has the focus when it
/// opens and is what Escape presses, so that only a deliberate Yes goes ahead.
/// </summary>
public sealed class ConfirmDialog : Component
{
    /// <summary>The dialog's screen; its back button should be <see cref="noButton"/>.</summary>
    public UiScreen screen = null!;

    /// <summary>Where the question is written; none keeps the text the dialog was built with.</summary>
    public TextLabel? question;

    /// <summary>Goes ahead: closes the dialog, then runs what was asked.</summary>
    public Button yesButton = null!;

    /// <summary>Does nothing but close the dialog; it has the focus when the dialog opens.</summary>
    public Button noButton = null!;

    private Action? _onYes;
    private bool _wired;

    /// <summary>Whether the dialog is waiting for an answer.</summary>
    public bool IsAsking => screen.Exists() && screen.IsOpen;

    /// <summary>Opens the dialog over the screens open; <paramref name="onYes"/> runs once if the player answers Yes, after the dialog closed.</summary>
    public void Ask(string text, Action onYes)
    {
        ArgumentNullException.ThrowIfNull(onYes);
        Wire();
        if (question.Exists())
        {
            question.Text = text;
        }

        _onYes = onYes;
        screen.firstFocus = noButton;
        UiScreens.Open(screen);
    }

    /// <summary>Answers Yes, as the Yes button does.</summary>
    public void AnswerYes()
    {
        var action = _onYes;
        _onYes = null;
        UiScreens.Close(screen);
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }

    /// <summary>Answers No, as the No button and Escape do: nothing happens.</summary>
    public void AnswerNo()
    {
        _onYes = null;
        UiScreens.Close(screen);
    }

    /// <summary>Called when created: the two buttons answer.</summary>
    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired || !yesButton.Exists() || !noButton.Exists())
        {
            return;
        }

        _wired = true;
        yesButton.OnClick.Add(AnswerYes);
        noButton.OnClick.Add(AnswerNo);
    }
}
