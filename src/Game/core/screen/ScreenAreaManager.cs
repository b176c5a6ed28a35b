using System.Collections;
using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// Measures the screen's safe area once, one frame after it starts, and turns the notch insets
/// into margins on the 1080-wide reference canvas. A desktop window has no notch.
/// </summary>
public sealed class ScreenAreaManager : ServiceManager<ScreenAreaManager>
{
    public Rect safeArea;
    public float screenWidth = 1080f;
    public float diffRatio = 1f;

    /// <summary>Where the safe area is read from; the engine's screen unless a test stands in a notched phone.</summary>
    internal Func<Rect>? safeAreaSource;

    protected override void Start() => StartCoroutine(Measure());

    private IEnumerator Measure()
    {
        yield return null;
        safeArea = safeAreaSource?.Invoke() ?? world.Screen.safeArea;
        diffRatio = screenWidth / world.Screen.width;
    }

    private bool measured => safeArea.width > 0 || safeArea.height > 0;

    public bool HasNotch() => safeArea.height != world.Screen.height;

    public float GetTopMargin()
    {
        if (!measured) return 0f;
        float m = (world.Screen.height - (safeArea.height + safeArea.y)) * diffRatio;
        return Device.platform == DevicePlatform.IPhone ? m * 0.7f : m;
    }

    public float GetBottomMargin()
    {
        if (!measured) return 0f;
        float m = safeArea.y * diffRatio;
        return Device.platform == DevicePlatform.IPhone ? m * 0.5f : m;
    }
}
