using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// On each scene's background: a wide screen (height / width below <see cref="TabletRatio"/>) switches the tablet
/// layout on and shrinks the background; a tall one (<see cref="TallRatio"/> and up) swaps in the tall artwork
/// (children 2 and 3 for 0 and 1).
/// </summary>
public sealed class BackgroundScaler : MonoBehaviour
{
    public const float TabletRatio = 1.77f;
    public const float TallRatio = 2.0f;
    public const float TabletScale = 0.75f;

    protected override void Start()
    {
        float r = world.Screen.height / (float)world.Screen.width;
        if (r < TabletRatio)
        {
            GameParams.TABLET_LAYOUT = true;
            // The tablet layouts stay for the run, so the screen keeps a width they fit.
            world.Screen.HoldWidth();
            transform.localScale = new Vector3(TabletScale, TabletScale, 1f);
        }
        // The phone layouts were chosen: a window made wider later shows this scene letterboxed
        // rather than stretched over a screen it was not laid out for; the next scene takes the width.
        else if (!GameParams.TABLET_LAYOUT) world.Screen.HoldPhoneWidth();
        if (r >= TallRatio && transform.childCount >= 4)
        {
            transform.GetChild(0).gameObject.SetActive(false);
            transform.GetChild(1).gameObject.SetActive(false);
            transform.GetChild(2).gameObject.SetActive(true);
            transform.GetChild(3).gameObject.SetActive(true);
        }
    }
}
