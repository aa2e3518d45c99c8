using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The advertising consent dialog (Agree / Decline). The launch shows it until the player has answered and takes
/// the answer itself (<see cref="Answer"/> is its <see cref="preloadingscene.yes_consent"/>); the settings panel
/// builds one on its own canvas (<see cref="ConsentDialogParts"/>) and reopens it with <see cref="Open"/>, and then
/// the dialog stores and sends the new answer itself and closes.
/// </summary>
public class ConsentDialog : Component
{
    public UiButton? AgreeButton;
    public UiButton? DeclineButton;
    /// <summary>Who takes the answer; null: store it, send it and close.</summary>
    public Action<bool>? Answer;

    /// <summary>Shows the dialog again so the player can change the answer.</summary>
    public void Open() => GameObject.SetActive(true);

    public void agree_pressed() => Pressed(true);

    public void decline_pressed() => Pressed(false);

    void Pressed(bool agreed)
    {
        if (Answer != null)
        {
            Answer(agreed);
            return;
        }
        AdConsent.Record(agreed);
        GameObject.SetActive(false);
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
    }
}
