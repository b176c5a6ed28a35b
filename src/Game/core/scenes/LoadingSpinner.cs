using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>The small modal spinner shown by the social screens while they wait for the cloud.</summary>
public sealed class LoadingSpinner : BaseBehaviour
{
    public Transform? spinner;
    public int dot1asset = 3;
    public float jumpTime = 0.35f;
    public float dotDelay = 0.1f;
    public float sequenceDelay = 0.9f;

    private bool leaving;

    internal static void Show(LoadingScreensManager m)
    {
        if (!m.loadingSpinnerGO)
            m.loadingSpinnerGO = m.world.Templates.Instantiate(m.loadingSpinnerPopup);
        var go = m.loadingSpinnerGO!;
        UiFx.SetGroupAlpha(go, 0f);
        UiFx.StopGroupFades(go);
        UiFx.FadeGroup(go, 1f, 0.3f);
    }

    internal static void Hide(LoadingScreensManager m)
    {
        var go = m.loadingSpinnerGO;
        if (!go) return;
        UiFx.StopGroupFades(go!);
        UiFx.FadeGroup(go!, 0f, 0.5f);
        var s = go!.GetComponent<LoadingSpinner>();
        if (s is not null && s.leaving) return;
        if (s is not null) s.leaving = true;
        Destroy(go, 0.75f);
    }
}
