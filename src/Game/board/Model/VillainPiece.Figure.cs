using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

// The villain's figure on the board: its skin, the idle look of its remaining lives and its hits.
public partial class VillainPiece
{
    public const int ADAM_ITE = 0;
    public const int DON_ALDO = 1;
    public const int CLAIRE_QUEEN = 2;
    public const int BAD_BOB = 3;
    public const int RAY_FARTMER = 4;
    public const int NASTY_CHEF = 5;
    public const int TIFF_ANGEL = 6;
    public const int HAYLEY_PNOSIS = 7;
    public const int SIR_CHARLES = 8;
    public const int NEW_BOB = 9;

    public const string ADAM_ITE_VILLAIN = "adam_ite";
    public const string DON_ALDO_VILLAIN = "don_aldo";
    public const string CLAIRE_QUEEN_VILLAIN = "claire_queen";
    public const string BAD_BOB_VILLAIN = "bad_bob";
    public const string RAY_FARTMER_VILLAIN = "ray_fartner";
    public const string NASTY_CHEF_VILLAIN = "chef";
    public const string TIFF_ANGEL_VILLAIN = "maga";
    public const string HAYLEY_PNOSIS_VILLAIN = "hayley";
    public const string SIR_CHARLES_VILLAIN = "safari";
    public const string NEW_BOB_VILLAIN = "bob_2";

    public const string anim_idle = "idle";
    public const string anim_hit = "hit";
    public const string anim_first_hit = "idle_first_hit";
    public const string anim_idle_almost_dead = "idle_almost_dead";
    public const string anim_idle_dead = "idle_dead";

    /// <summary>Villain id to the skin of its figure.</summary>
    private static readonly string[] Skins = { "0", "1", "4", "5", "2", "6", "7", "3", "8", "9" };

    /// <summary>Hits that defeat the villain (set on the template).</summary>
    public int lifes = 4;

    public int currentLifes;

    public FigurePlayer? figure { get; private set; }

    partial void OnInit()
    {
        figure = GetComponentInChildren<FigurePlayer>(includeInactive: true);
        // The template keeps the count on the board piece as well; one number for both.
        if (GetComponent<Piece>() is { lifes: > 0 } piece) lifes = piece.lifes;
        currentLifes = lifes;
        if (figure is not null)
        {
            figure.Initialize(BoardFigures.VillainFigure(villainID));
            if (figure.AnimationState is { } s) s.Complete += SceneEndCallback;
            if (villainID >= 0 && villainID < Skins.Length) figure.SetSkin(Skins[villainID]);
            figure.SetToSetupPose();
        }
        IdleState();
    }

    /// <summary>The idle look of the lives left: full, hit, almost dead, dead.</summary>
    public void IdleState()
    {
        if (currentLifes < 0) return;
        if (currentLifes == lifes) Play(anim_idle, false);
        else if (currentLifes >= 2) Play(anim_first_hit, true);
        else if (currentLifes == 1) Play(anim_idle_almost_dead, true);
        else Play(anim_idle_dead, true);
    }

    /// <summary>One hit: the hit clip, the hit effect restarted, one life less.</summary>
    public void Hit()
    {
        if (currentLifes <= 0) return;
        Play(anim_hit, false);
        if (transform.childCount > 1)
        {
            var effect = transform.GetChild(1).gameObject;
            effect.SetActive(false);
            effect.SetActive(true);
        }
        currentLifes -= 1;
    }

    /// <summary>A clip that ends goes back to the idle of the lives left (a full-life idle plays again).</summary>
    public void SceneEndCallback(TrackEntry entry)
    {
        if (entry.Loop) return;
        IdleState();
    }

    /// <summary>The clip the figure is showing (tests read it).</summary>
    public string? currentAnimation => figure?.AnimationState?.GetCurrent(0)?.AnimationName;

    private void Play(string clip, bool loop)
    {
        if (figure?.AnimationState is not { } s) return;
        if (!figure.HasAnimation(clip)) return;
        s.SetAnimation(0, clip, loop);
    }
}
