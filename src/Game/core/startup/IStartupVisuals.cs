using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>The drawn side of the start-up sequence: logo animation, splash label, diagnostic label.</summary>
internal interface IStartupVisuals
{
    void PlayLogo(GameObject? logo);

    /// <summary>Sets the splash label's text and moves it up by <paramref name="shiftUp"/> reference units.</summary>
    void SetSplashLabel(GameObject? splash, string text, float shiftUp);

    void SetTimerText(GameObject label, string text);
}
