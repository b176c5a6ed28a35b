using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;

namespace Caprivolt.Game.Menu;

/// <summary>
/// Asks for the player's hero name (at most 12 characters), suggesting "Hero" and a number to a
/// player without one. The first tap on the field empties it; the confirm button works only while
/// the field holds a name, and a name the word filter refuses keeps the popup open with a message.
/// In tutorial mode it has no close button. The owner of the fade-out callback closes it.
/// </summary>
public sealed class UsernameSettingsPopup : PopupTransitions
{
    public const int MAX_LENGTH = 12;
    public const int SUGGESTION_LIMIT = 9_999_999;
    public const string TABLE = "popups";

    public Button? button;
    public Text? inputText;
    public InputField? inputField;
    public bool firstTap = true;
    public string currentUserName = "";
    public bool init;
    private bool closing;

    public void SetTutorialPopup() => transform.Find("Layout/Close Button")?.gameObject.SetActive(false);

    protected override void Start()
    {
        SetCameraToCanvas();
        button = transform.Find("Layout/Button")?.gameObject.GetComponent<Button>();
        inputField = transform.Find("Layout/Input Field")?.gameObject.GetComponent<InputField>();
        inputText = transform.Find("Layout/Input Field/Text")?.gameObject.GetComponent<Text>();
        string? name = PlayerDataManager.instance?.getName();
        if (string.IsNullOrEmpty(name)) name = "Hero" + world.Random.Range(0, SUGGESTION_LIMIT).ToString(CultureInfo.InvariantCulture);
        currentUserName = name;
        if (inputField is not null)
        {
            inputField.characterLimit = MAX_LENGTH;
            inputField.text = name;
            inputField.onSelect.AddListener(_ => OnTextInputClick());
            inputField.onValueChanged.AddListener(_ => OnTextInputEdit());
        }
        else if (inputText is not null) inputText.text = name;
        InitPopup();
        FadeIn();
    }

    public void OnTextInputClick()
    {
        if (init) return;
        init = true;
        firstTap = false;
        inputField?.SetTextWithoutNotify("");
        // An emptied field has no name to confirm: the button waits for the first character.
        OnTextInputEdit();
    }

    public void OnTextInputEdit()
    {
        if (button is not null) button.interactable = (inputField?.text.Length ?? 0) >= 1;
    }

    public void OnButtonClicked()
    {
        if (closing) return;
        string name = inputField?.text ?? "";
        if (name.Trim().Length == 0) return;
        if (!CurseWordsManager.isValid(name))
        {
            ScreenTextMessageManager.instance?.Show(UiBuilder.Text(TABLE, "settings.username.validation"));
            return;
        }
        PlayerDataManager.instance?.setName(name);
        closing = true;
        FadeOut();
    }

    public void OnCloseButtonClicked()
    {
        if (closing) return;
        closing = true;
        FadeOut();
    }
}
