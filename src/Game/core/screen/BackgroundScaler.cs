using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>
/// On each scene's background: a wide screen (height / width below 1.77) switches the tablet
/// layout on and shrinks the background; a tall one (2.0 and up) swaps in the tall artwork
/// (children 2 and 3 for 0 and 1).
/// </summary>
public sealed class BackgroundScaler : MonoBehaviour
{
    public const float TabletRatio = 1.77f;
    public const float TallRatio = 2.0f;

    protected override void Start()
    {
        float r = world.Screen.height / (float)world.Screen.width;
        if (r < TabletRatio)
        {
            GameParams.TABLET_LAYOUT = true;
            transform.localScale = new Vector3(0.75f, 0.75f, 1f);
        }
        if (r >= TallRatio && transform.childCount >= 4)
        {
            transform.GetChild(0).gameObject.SetActive(false);
            transform.GetChild(1).gameObject.SetActive(false);
            transform.GetChild(2).gameObject.SetActive(true);
            transform.GetChild(3).gameObject.SetActive(true);
        }
    }
}
