using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Game.Board;

namespace Caprivolt.Game;

/// <summary>
/// The friends panel of the pre-level screen in its least form: the level it is about and the
/// sign-in button, whose flow belongs to the social screens (the pre-level screen only switches
/// the button on and off).
/// </summary>
public sealed class FacebookFriendsPanel : MonoBehaviour
{
    public const string BUTTON = "Facebook Button";

    public Text? title;
    public int shownLevel;

    protected override void OnEnable()
    {
        shownLevel = LevelLoadParams.Ensure().GetSelectedLevel();
        if (title is not null) title.text = UiBuilder.Text("level_begin_screen", "friends.title");
    }
}
