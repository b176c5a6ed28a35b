/*
 * Fades a screen cover in and registers it, so that GameScript.StartLevel can find it through
 * instance, fade it out and destroy it.
 */
using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>The battle level's entry transition; this placeholder covers the screen within the switcher's 1.1 s.</summary>
public sealed class BattleScreenTransition : MonoBehaviour
{
    public static BattleScreenTransition? instance => Singletons.Get<BattleScreenTransition>();

    public void EnterTransition()
    {
        // Registration happens here, not in Awake: until this call StartLevel does not find this
        // transition.
        Singletons.Set(this);
        ManagerTrace.Call("BattleScreenTransition.EnterTransition()");
        UiFx.SetGroupAlpha(gameObject, 0f);
        UiFx.FadeGroup(gameObject, 1f, 0.9f);
    }

    public void ExitTransition(Action callback)
    {
        UiFx.FadeGroup(gameObject, 0f, 0.4f, callback);
    }

    protected override void OnDestroy()
    {
        // If a later transition has taken the slot, its registration stays.
        if (ReferenceEquals(Singletons.Get<BattleScreenTransition>(), this)) Singletons.Set<BattleScreenTransition>(null);
    }
}
