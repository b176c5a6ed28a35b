using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Menu;

/// <summary>
/// Asks for the player's hero name (at most 12 letters) in its least form: a field, a confirm and
/// a close button. A name the word filter refuses keeps the popup open with a note; an empty name
/// cannot be confirmed. The owner of the fade-out callback closes it.
/// </summary>
public sealed class UsernameSettingsPopup : PopupTransitions
{
    public const int MAX_LENGTH = 12;
    public const string TABLE = "main_menu_tab";

    public InputField? input;
    public Button? confirmButton;
    public Text? message;
    public bool tutorialPopup;
    private bool closing;

    public void SetTutorialPopup() => tutorialPopup = true;

    protected override void Start()
    {
        InitPopup();
        if (input is not null)
        {
            input.characterLimit = MAX_LENGTH;
            input.text = PlayerDataManager.instance?.getName() ?? "";
            input.onValueChanged.AddListener(_ => OnTextInputEdit());
        }
        OnTextInputEdit();
        FadeIn();
    }

    public void OnTextInputEdit()
    {
        if (confirmButton is not null) confirmButton.interactable = (input?.text.Trim().Length ?? 0) > 0;
    }

    public void OnButtonClicked()
    {
        if (closing) return;
        var name = input?.text.Trim() ?? "";
        if (name.Length == 0) return;
        if (!CurseWordsManager.isValid(name))
        {
            if (message is not null) message.text = UiBuilder.Text(TABLE, "username.invalid");
            return;
        }
        PlayerDataManager.instance?.setName(name);
        closing = true;
        FadeOut();
    }

    public void OnCloseButtonClicked()
    {
        if (closing || tutorialPopup) return;
        closing = true;
        FadeOut();
    }
}
