using Game.Ui;
using Platform.UI;

namespace Content.Interface;

/// <summary>
/// What Escape does on a screen with nowhere to go back to (the title, and the scenes opened on their
/// own with --scene: the viewer, the test range, the gallery's first page): it asks "Do you want to
/// exit?" through the shared dialog, as the main menu does, and quits on YES. A dialog already open
/// is left alone (the back key answers it first).
/// </summary>
public sealed class QuitQuestion : MonoBehaviour
{
    public const string TITLE = "Quit", MESSAGE = "Do you want to exit?";

    /// <summary>The back key's action: asks the question.</summary>
    public void Ask() => AskNow();

    /// <summary>Asks the question unless the shared dialog is up already; false when nothing was asked.</summary>
    public static bool AskNow()
    {
        if (SharedUIManager.PopUpDialog is not { } dialog)
        {
            Debug.LogWarning($"No dialog to ask \"{TITLE}\"");
            return false;
        }
        if (dialog.gameObject.activeSelf) return false;
        dialog.ShowAsConfirmation(TITLE, MESSAGE, yes =>
        {
            if (!yes) return;
            Debug.Log("application Quit");
            Application.Quit();
        });
        return true;
    }
}
