using System.Globalization;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The top bar of a battle level: moves, the score bar with its stars, the hero's superpower bar and
/// button beside the hero figure, and in place of objectives the villain figure with four energy
/// cells and a stun mark. Each hit on the villain takes a cell and makes the villain react; the last
/// one stuns it. The superpower charges as on the normal bar with the battle bar's differences: a
/// charge counts at once, and the ready callback comes from the button's refresh.
/// </summary>
public sealed class UpperHUDVillain : TopDisplay
{
    public const int VILLAIN_ENERGY = 4;
    public const float SCORE_CATCH_UP = 2f;
    public const float superpowersNormalizer = 0.5f;
    public const float COUNTER_DELAY = 1f;
    public const float VILLAIN_0_FIGURE_Y = -248f;
    public static readonly float scoreNormalizer = 2f;
    public static readonly float superpower_bar_min = 0.15f;
    public static readonly float superpower_bar_max = 0.85f;

    public Sprite? tabletBackground;
    public List<Sprite?> superpowerButtonSprites = new(), superpowerIconSprites = new();
    public Image? starsBarImage, star1Image, star2Image, star3Image;
    public GameObject? star1GainedImage, star2GainedImage, star3GainedImage;
    public GameObject? villainEnergy1, villainEnergy2, villainEnergy3, villainEnergy4, villainStun;
    public Image? superpowersBarImage;
    public GameObject? superpowerReadyParticles, superpowerBackgroundParticles, villainHitParticles;
    public Transform? heroTransform;
    public Canvas? heroBackgroundCanvas;
    public IHeroFigure? heronAnim;
    public SkeletonGraphic? heroFigure, villainFigure;
    public VillainAnim? villainAnim;

    public float visibleScore;
    public long currScore;
    public float pointsPerSeconds;
    public float visibleSuperpowersCount;
    public float superpowersPointPerSecond;
    public int maxSuperPowersCount, superpowersCounter;
    public bool star1Gained, star2Gained, star3Gained;
    public bool superpowerReady, resetSuperpowerBar, superPowerDeactivated, init;
    public int currentSortingOrder = 2;
    public int villainID = -1;

    public int villainEnergy { get; private set; } = VILLAIN_ENERGY;

    private int framesSeen;
    private bool movesPositionTaken;

    private static readonly Color[] HeroColours =
    {
        Color.FromHex("#a8ff00"), Color.FromHex("#fee500"), Color.FromHex("#0072ff"), Color.FromHex("#ff7800"),
        Color.FromHex("#ff0000"), Color.FromHex("#b604ea"), Color.white,
    };

    public void Init(LevelGO level, int superpowersCounter, int heroID, int villainId, Action? superpowerButtonCallback, Action? superpowerReadyCallback)
    {
        BindLevel(level, superpowersCounter, heroID, superpowerButtonCallback, superpowerReadyCallback);
        villainID = villainId;
        var main = transform.childCount > 0 ? transform.GetChild(0) as RectTransform : null;
        heroBackground = Find("main_panel/upper_hud_hero_bg");
        if (heroBackground?.GetComponent<Button>() is { } heroButton) heroButton.interactable = false;
        if (GameParams.TABLET_LAYOUT && main is not null) TabletLayout(main);

        this.superpowersCounter = maxSuperPowersCount = superpowersCounter;
        superpowerCountdown = superpowersCounter;
        visibleSuperpowersCount = superpowersCounter;
        PlaceStarMarks();

        villainEnergy = VILLAIN_ENERGY;
        updateSuperpowersBar(0f);
        updateSuperpowersButton();
        updateVillainEnergy();

        if (superpowerButton?.GetComponent<Image>() is { } face && Pick(superpowerButtonSprites, heroID) is { } fs) face.sprite = fs;
        if (Find("main_panel/superpower_button/icon")?.GetComponent<Image>() is { } icon && Pick(superpowerIconSprites, heroID) is { } isp) icon.sprite = isp;
        Find("main_panel/superpower_button/counter")?.SetActive(false);

        heroTransform = Find("main_panel/hero_panel/hero")?.transform;
        heroFigure = heroTransform?.gameObject.GetComponent<SkeletonGraphic>();
        if (heroFigure is not null)
        {
            heroFigure.Initialize("heroes/" + LevelCompletedAnimation.HeroFolders[Math.Clamp(heroID, 0, 6)]);
            heronAnim = heroTransform!.gameObject.GetComponent<IHeroFigure>();
            if (heronAnim is not null) heronAnim.InitHidden(heroFigure, heroID);
            else heroFigure.AnimationState?.SetAnimation(0, "idle", true);
        }
        var villainNode = Find("main_panel/villain_panel/villain");
        villainFigure = villainNode?.GetComponent<SkeletonGraphic>();
        if (villainFigure is not null)
        {
            villainFigure.Initialize(BoardFigures.VillainFigure(villainId == VillainPiece.NEW_BOB ? VillainPiece.BAD_BOB : villainId));
            villainAnim = GetComponent<VillainAnim>() ?? gameObject.AddComponent<VillainAnim>();
            villainAnim.Init(villainFigure, villainId);
        }
        villainHitParticles = Find("main_panel/villain_panel/particles");
        if (villainId == VillainPiece.ADAM_ITE && villainNode?.transform is RectTransform vr)
            vr.anchoredPosition = new Vector2(vr.anchoredPosition.X, VILLAIN_0_FIGURE_Y);
        villainStun = Find("main_panel/villain_panel/stun");
        villainStun?.SetActive(false);

        if (superpowersBarImage is not null) superpowersBarImage.color = HeroColours[Math.Clamp(heroID, 0, 6)];
        superpowerBackgroundParticles?.SetActive(true);
        init = true;
    }

    private GameObject? Find(string path) => transform.Find(path)?.gameObject;

    private static Sprite? Pick(List<Sprite?> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    private void TabletLayout(RectTransform main)
    {
        main.sizeDelta = new Vector2(1536, 415);
        main.localScale = new Vector3(0.71f, 0.71f, 1f);
        if (tabletBackground is not null && main.gameObject.GetComponent<Image>() is { } bg) bg.sprite = tabletBackground;
        void Place(string path, Vector2? at, float scale, Vector2? size = null)
        {
            if (main.Find(path) is not RectTransform rt) return;
            rt.localScale = new Vector3(scale, scale, 1f);
            if (at is { } p) rt.anchoredPosition = p;
            if (size is { } s) rt.sizeDelta = s;
        }
        Place("middle_panel", null, 1f);
        Place("upper_hud_hero_bg", new Vector2(-443.5f, -19.5f), 1f);
        Place("superpower_bar", new Vector2(-441, -41.5f), 1.15f);
        Place("hero_panel", new Vector2(30, 62), 1.15f);
        main.Find("hero_panel/play_super")?.gameObject.SetActive(false);
        superpowerBackgroundParticles = main.Find("hero_panel/play_super_tablet")?.gameObject;
        superpowerBackgroundParticles?.SetActive(true);
        Place("villain_battery_panel", new Vector2(-211, 200), 1f);
        Place("villain_panel", new Vector2(-98, 90), 1.25f);
        Place("red_line_middle", new Vector2(230, -200), 1f, new Vector2(1076, 149));
        Place("red_line_hero_left", new Vector2(-667.7f, -165.45f), 1f, new Vector2(188, 78));
        if (superpowerButton?.transform is RectTransform button) button.anchoredPosition = new Vector2(-441.37f, -223);
    }

    /// <summary>Star marks along the score bar; the first two sit at height 4.</summary>
    private void PlaceStarMarks()
    {
        if (starsBarImage?.transform is not RectTransform bar) return;
        float w = bar.rect.width, top = starScores[2];
        if (top <= 0) return;
        if (star1Image?.transform is RectTransform s1) s1.anchoredPosition = new Vector2(w * starScores[0] / top, 4);
        if (star2Image?.transform is RectTransform s2) s2.anchoredPosition = new Vector2(w * starScores[1] / top, 4);
    }

    // ---- the villain --------------------------------------------------------------------------------------

    /// <summary>The villain piece was hit: one cell less, a damage reaction and a hero laugh, or at the last cell the stun.</summary>
    public void hitVillain()
    {
        villainEnergy = Math.Max(0, villainEnergy - 1);
        updateVillainEnergy();
        if (villainEnergy == 0)
        {
            villainAnim?.setLastHit();
            villainStun?.SetActive(true);
        }
        else
        {
            HeroLaugh();
            villainAnim?.bossHit();
        }
        if (villainHitParticles is not null)
        {
            villainHitParticles.SetActive(false);
            villainHitParticles.SetActive(true);
        }
    }

    private void HeroLaugh()
    {
        if (heronAnim is not null) heronAnim.bossHit();
        else if (heroFigure?.AnimationState is { } s)
        {
            s.SetAnimation(0, "laughter", false);
            s.AddAnimation(0, "idle", true, 0f);
        }
    }

    public void updateVillainEnergy()
    {
        var cells = new[] { villainEnergy1, villainEnergy2, villainEnergy3, villainEnergy4 };
        foreach (var c in cells) c?.SetActive(false);
        for (int i = 0; i < villainEnergy && i < cells.Length; i++) cells[i]?.SetActive(true);
    }

    /// <summary>The energy cells shown now (for tests and tools).</summary>
    public int shownEnergyCells => new[] { villainEnergy1, villainEnergy2, villainEnergy3, villainEnergy4 }.Count(c => c is not null && c.activeSelf);

    // ---- the hero and the superpower ----------------------------------------------------------------------

    public override void InitHero()
    {
        updateSuperpowersButton();
        if (heroFigure is not null) heronAnim?.Init(heroFigure, heroId);
    }

    public void normalPieceDestroyed(int normalObjectiveId)
    {
        destroyedThisMove++;
        if (destroyedThisMove == 10) heronAnim?.objectivesCombo();
    }

    public override void superPowerUpdate(int colorId, Vector3 worldPosition)
    {
        if (!(heroId == 6 || colorId == heroId) || superPowerDeactivated || superpowerReady) return;
        ChargeOne();
    }

    /// <summary>One battery charge.</summary>
    public void addSuperPowerLife() => ChargeOne();

    public override void addSuperPowerLife(bool fromPieces) => addSuperPowerLife();

    private void ChargeOne()
    {
        superpowerCountdown -= 1;
        superpowersPointPerSecond = (visibleSuperpowersCount - superpowerCountdown) / superpowersNormalizer;
        updateSuperpowersButton();
    }

    public void updateSuperpowersBar(float percent)
    {
        if (superpowersBarImage is not null) superpowersBarImage.fillAmount = superpower_bar_min + (superpower_bar_max - superpower_bar_min) * percent;
    }

    public void updateSuperpowersButton()
    {
        if (superPowerDeactivated) return;
        var counter = Find("main_panel/superpower_button/counter");
        var icon = Find("main_panel/superpower_button/icon");
        if (superpowerCountdown == maxSuperPowersCount)
        {
            resetSuperpowerBar = true;
            superpowerReady = false;
            SetEffects(false);
            SetButtons(false);
            world.Scheduler.Delay(COUNTER_DELAY, () =>
            {
                if (superPowerDeactivated || superpowerReady) return;
                counter?.SetActive(true);
                icon?.SetActive(false);
                ShowCounter(counter, superpowerCountdown);
            }, this);
            UpdateSortingOrder(currentSortingOrder);
        }
        if (!superpowerReady) ShowCounter(counter, Math.Max(0, superpowerCountdown));
        if (superpowerCountdown <= 0 && !superpowerReady)
        {
            superpowerReady = true;
            superpowerReadyCallback?.Invoke();
            SetEffects(true);
            SetButtons(true);
            counter?.SetActive(false);
            icon?.SetActive(true);
            heronAnim?.beginUltimate();
            UpdateSortingOrder(currentSortingOrder);
        }
    }

    private static void ShowCounter(GameObject? counter, int value)
    {
        if (counter?.GetComponent<Text>() is { } t) t.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private void SetEffects(bool on)
    {
        superpowerReadyParticles?.SetActive(on);
        if (superpowerBackgroundParticles is not null && superpowerBackgroundParticles.transform.childCount > 0)
            superpowerBackgroundParticles.transform.GetChild(0).gameObject.SetActive(on);
    }

    private void SetButtons(bool on)
    {
        if (superpowerButton?.GetComponent<Button>() is { } b) b.interactable = on;
        if (heroBackground?.GetComponent<Button>() is { } h) h.interactable = on;
    }

    /// <summary>The superpower button: fires the callback while ready and while the bar takes input.</summary>
    public void superpowerButtonPressed()
    {
        if (!superpowerReady || superPowerDeactivated || (group is not null && !group.interactable)) return;
        superpowerButtonCallback?.Invoke();
    }

    public override void superPowerBegin()
    {
        superpowerCountdown = maxSuperPowersCount;
        updateSuperpowersButton();
        heronAnim?.endUltimate();
        heronAnim?.sceneOut();
    }

    public override void superpowerEnded() => heronAnim?.sceneIn();

    public override void batteryUsed() => heronAnim?.batteryUsed();

    public override void levelComplete()
    {
        superPowerDeactivated = true;
        superpowerOff = true;
        heronAnim?.levelComplete();
    }

    public override void levelFailed() => heronAnim?.levelFailed();

    public override void UpdateSortingOrder(int order)
    {
        if (!init || canvas is null) return;
        currentSortingOrder = order;
        canvas.sortingOrder = order;
    }

    // ---- each frame --------------------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (!init) return;
        float dt = world.Time.deltaTime;
        if (levelScore != currScore)
        {
            currScore = levelScore;
            pointsPerSeconds = (currScore - visibleScore) / scoreNormalizer;
        }
        if (visibleScore < currScore)
        {
            visibleScore = Math.Min(currScore, visibleScore + pointsPerSeconds * dt);
            ShowScoreBar();
        }
        if (visibleSuperpowersCount > superpowerCountdown)
        {
            visibleSuperpowersCount = Math.Max(superpowerCountdown, visibleSuperpowersCount - superpowersPointPerSecond * dt);
            updateSuperpowersBar(1f - visibleSuperpowersCount / superpowersCounter);
        }
        if (resetSuperpowerBar)
        {
            visibleSuperpowersCount += superpowersPointPerSecond * dt * 2f;
            if (visibleSuperpowersCount >= superpowerCountdown)
            {
                visibleSuperpowersCount = superpowerCountdown;
                resetSuperpowerBar = false;
            }
            updateSuperpowersBar(1f - visibleSuperpowersCount / superpowersCounter);
        }
        if (!movesPositionTaken && ++framesSeen >= 2 && movesLabel is not null)
        {
            movesPositionTaken = true;
            movesLabelPosition = WorldPointOf(movesLabel.transform);
        }
    }

    private void ShowScoreBar()
    {
        float top = starScores[2];
        if (starsBarImage is not null && top > 0) starsBarImage.fillAmount = visibleScore / top;
        Light(ref star1Gained, star1GainedImage, starScores[0]);
        Light(ref star2Gained, star2GainedImage, starScores[1]);
        Light(ref star3Gained, star3GainedImage, starScores[2]);
    }

    private void Light(ref bool gained, GameObject? mark, float threshold)
    {
        if (gained || threshold <= 0 || visibleScore < threshold) return;
        gained = true;
        if (mark is null) return;
        mark.SetActive(true);
        mark.transform.localScale = Vector3.Zero;
        mark.transform.DOScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
    }
}
