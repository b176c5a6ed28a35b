using Caprivolt.Engine.Tweens;

namespace Caprivolt.Game.Board;

public partial class VillainPiece
{
    /// <summary>Hits the villain still takes before the battle is won.</summary>
    public int currentLifes;

    /// <summary>The hits that defeat the villain, from its piece's template.</summary>
    public int lifes => GetComponent<Piece>()?.lifes ?? 0;

    partial void OnInit() => currentLifes = lifes;

    /// <summary>One hit: a life less and a shake; nothing once no life is left.</summary>
    public void Hit()
    {
        if (currentLifes <= 0) return;
        currentLifes -= 1;
        var figure = transform.Find("figure");
        if (figure is not null && !DOTween.IsTweening(figure)) figure.DOShakePosition(0.4f, 0.15f, 25);
    }
}
