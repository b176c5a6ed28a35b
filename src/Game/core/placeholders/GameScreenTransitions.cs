/*
 * Fades the normal level's cover in; GameScript.StartLevel later reaches it through instance and
 * passes ExitTransition the callback that destroys it.
 */
using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>The normal level's entry transition; this placeholder covers the screen within the switcher's 0.5 s.</summary>
public sealed class GameScreenTransitions : MonoBehaviour
{
    public static GameScreenTransitions? instance => Singletons.Get<GameScreenTransitions>();

    public void EnterTransition()
    {
        Singletons.Set(this);
        ManagerTrace.Call("GameScreenTransitions.EnterTransition()");
        UiFx.SetGroupAlpha(gameObject, 0f);
        // Full cover after 0.4 s leaves about 0.1 s of the switcher's 0.5 s.
        UiFx.FadeGroup(gameObject, 1f, 0.4f);
    }

    public void ExitTransition(Action callback)
    {
        UiFx.FadeGroup(gameObject, 0f, 0.4f, callback);
    }

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this object, not a successor.
        if (ReferenceEquals(Singletons.Get<GameScreenTransitions>(), this)) Singletons.Set<GameScreenTransitions>(null);
    }
}
