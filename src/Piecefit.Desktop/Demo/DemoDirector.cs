using Piecefit.Engine;

namespace Piecefit.Desktop.Demo;

/// <summary>Runs the demo: opens the dialog once after two seconds and on the button, and reports input in the status line.</summary>
internal sealed class DemoDirector : Component
{
    /// <summary>Seconds after start when the dialog opens by itself.</summary>
    public const float AutoDialogAfter = 2f;

    private bool _autoShown;

    /// <summary>The status line.</summary>
    public Text? Status { get; set; }

    protected internal override void Update()
    {
        if (!_autoShown && Time.UnscaledTime >= AutoDialogAfter)
        {
            _autoShown = true;
            ShowDialog();
        }
        if (Engine.Input.BackPressed) SetStatus("Back key pressed (no dialog was open)");
    }

    /// <summary>Shows the demo's three-button dialog.</summary>
    public void ShowDialog()
    {
        var buttons = new[] { "OK", "Later", "Never" };
        World.Current.Services.Dialogs.Show(new DialogRequest(
            "Platform dialog",
            "Dialogs are drawn in the game, above everything. The back key (Esc) dismisses them.",
            buttons,
            i => SetStatus($"Dialog: \"{buttons[i]}\" pressed"),
            () => SetStatus("Dialog dismissed with the back key")));
    }

    private void SetStatus(string text)
    {
        if (Status is not null) Status.Value = text;
    }
}
