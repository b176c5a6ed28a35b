using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>One objective icon of the level display: what it counts and its arrival effect.</summary>
public class ObjectiveHUD : MonoBehaviour
{
    public bool normalPieceObjective;
    public int normalPieceId;
    public bool specialPieceObjective;
    public string? specialPieceId;

    /// <summary>How many times the arrival effect has played (the display's own counter).</summary>
    public int particlesShown { get; private set; }

    public virtual void ShowParticles()
    {
        particlesShown++;
        GameScreenAudioManager.instance?.objectiveSoulEnd();
        var p = transform.Find("particles");
        if (p is null) return;
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
    }
}
