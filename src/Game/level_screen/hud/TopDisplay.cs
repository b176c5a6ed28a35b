using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// What both top bars share: the moves label, the score bar with its three star marks and the
/// score following the points earned, the hero's superpower bar and button with the souls that
/// charge it, the hero figure, the entry slides, the drawing orders and the input switch. Children
/// are found by path from the bar's root ("main_panel/moves_panel/root/moves").
/// </summary>
public abstract class TopDisplay : BaseBehaviour
{
    public const float superpowersNormalizer = 0.5f;
    public const float superpower_bar_min = 0.15f;
    public const float superpower_bar_max = 0.85f;

    /// <summary>Seconds after the latest points the shown score arrives.</summary>
    public const float scoreNormalizer = 1f;

    /// <summary>How many units a star mark rises per share of the bar it sits at.</summary>
    public const float STAR_MARK_RISE = 8f;

    /// <summary>The least room between two star marks whose thresholds lie close.</summary>
    public const float STAR_MARK_GAP = 4f;

    public const float COUNTER_BACK_DELAY = 1f;
    public const float SOUL_FLIGHT_TIME = 1f;
    public const float SOUL_SWAY = 2f;
    public const float PUFF_LIFE = 2f;
    public const int SOUL_SORTING_ORDER = 5;

    public const string MOVES_LABEL = "main_panel/moves_panel/root/moves";
    public const string SCORE_LABEL = "main_panel/moves_panel/root/score";
    public const string STARS_BAR = "main_panel/moves_panel/root/stars_bar_bg/stars_bar";
    public const string SUPERPOWER_BAR = "main_panel/superpower_bar";
    public const string SUPERPOWER_BUTTON = "main_panel/superpower_button";
    public const string READY_EFFECT = "main_panel/superhero/power_charged 1";
    public const string HERO_SKELETON = "main_panel/superhero/hero skeleton";
    public const string HERO_FIGURE = HERO_SKELETON + "/superheroSG";
    public const string HERO_BACKGROUND = "main_panel/superhero/upper_hud_hero_bg";
    public const string LEVEL_TITLE = "main_panel/level_title";

    /// <summary>Hero colours by id; Mary (6) has none and stays white.</summary>
    public static readonly string[] HERO_COLORS = { "#a8ff00", "#fee500", "#0072ff", "#ff7800", "#ff0000", "#b604ea" };

    /// <summary>Superpower button faces and icons by hero id (template).</summary>
    public List<string> superpowerButtonSprites = new();
    public List<string> superpowerIconSprites = new();

    public long oneStarScore, twoStarsScore, threeStarsScore;
    public long currScore;
    public float visibleScore;
    public int maxSuperPowersCount, superpowersCounter;
    public int heroID;
    public Text? movesText;
    public Text? scoreText;
    public Image? starsBarImage;
    public RectTransform? star1Image, star2Image, star3Image;
    public GameObject? star1GainedImage, star2GainedImage, star3GainedImage;
    public LevelGO? level;
    public Image? superpowersBarImage;
    public GameObject? superpowerButton;
    public GameObject? superpowerReadyParticles, superpowerBackgroundParticles;
    public FigurePlayer? superheroSG;
    public int movesLeft;
    public float visibleSuperpowersCount;
    public int superpowerCountdown;
    public bool star1Gained, star2Gained, star3Gained;
    public bool superpowerReady;
    public float pointsPerSeconds;
    public float superpowersPointPerSecond;
    public Action? superpowerButtonCallback, superpowerReadyCallback;
    public int destroyedPiecesCount;
    public bool init;
    public bool destroyedPiecesAnimPlayed;
    public bool superPowerDeactivated;
    public bool uiPositionsObtained, skippedFrame, transitionActive;
    public bool resetSuperpowerBar;
    public Vector3 superpowerButtonPostion, movesLabelPosition;
    public readonly ParticleSystem?[] superPowerRenderers = new ParticleSystem?[7];
    public GameObject? heroBackground;
    public Canvas? canvas, heroBackgroundCanvas, contentCanvas;
    public CanvasGroup? group;
    public HeroAnim? heroAnim;
    public string? heroPowerParticle, heroPowerPuffParticle;
    public bool TUTORIAL_ACTIVE;
    public int currentSortingOrder = 2;
    public Transform? heroTransform;

    /// <summary>A star mark lit, with its number (1 to 3), in the order they light.</summary>
    public event Action<int>? starLit;

    /// <summary>Souls still flying to the superpower button.</summary>
    public int soulsInFlight { get; private set; }

    protected RectTransform? mainPanel;
    private CanvasWorldAnchor[] anchors = Array.Empty<CanvasWorldAnchor>();
    private Text? counterText;
    private GameObject? counterObject, iconObject;
    private Button? superpowerButtonButton, heroBackgroundButton;
    private int scoreShown = -1;
    private bool soulTemplatesWarned;

    protected static T Need<T>(Transform root, string path) where T : Component
        => root.Find(path)?.gameObject.GetComponent<T>() ?? throw new InvalidOperationException($"the top bar has no {typeof(T).Name} at '{path}'");

    protected static GameObject Need(Transform root, string path)
        => root.Find(path)?.gameObject ?? throw new InvalidOperationException($"the top bar has no '{path}'");

    // ---- set-up ---------------------------------------------------------------------------------

    /// <summary>Binds the template and sets every value of a fresh level (moves, score, superpower, hero figure).</summary>
    protected void BindLevel(LevelGO level, int superpowersCounter, int heroID, Action? superpowerButtonCallback, Action? superpowerReadyCallback)
    {
        this.level = level;
        ApplyLayout();
        var root = transform;
        mainPanel = (RectTransform)Need(root, "main_panel").transform;
        if (ScreenAreaManager.instance is { } area && area.HasNotch())
            mainPanel.sizeDelta += new Vector2(0, area.GetTopMargin());
        contentCanvas = mainPanel.gameObject.GetComponent<Canvas>();
        movesText = Need<Text>(root, MOVES_LABEL);
        scoreText = root.Find(SCORE_LABEL)?.gameObject.GetComponent<Text>();
        starsBarImage = Need<Image>(root, STARS_BAR);
        star1Image = (RectTransform)Need(root, STARS_BAR + "/star_1").transform;
        star2Image = (RectTransform)Need(root, STARS_BAR + "/star_2").transform;
        star3Image = (RectTransform)Need(root, STARS_BAR + "/star_3").transform;
        star1GainedImage = Need(root, STARS_BAR + "/star_1/Objetive_star");
        star2GainedImage = Need(root, STARS_BAR + "/star_2/Objetive_star");
        star3GainedImage = Need(root, STARS_BAR + "/star_3/Objetive_star");
        if (root.Find(LEVEL_TITLE)?.gameObject.GetComponent<Text>() is { } title && GameScript.instance is { } g)
            title.text = UiBuilder.Text("misc", "levelscreen.level", g.CURRENT_LEVEL);

        movesLeft = level.moves;
        ShowMoves();
        currScore = 0;
        visibleScore = 0;
        star1Gained = star2Gained = star3Gained = false;
        oneStarScore = level.oneStarScore;
        twoStarsScore = StarThreshold(level.oneStarScore, level.twoStarsFactorScore);
        threeStarsScore = StarThreshold(level.oneStarScore, level.threeStarsFactorScore);
        starsBarImage.fillAmount = 0f;
        float w = ((RectTransform)starsBarImage.transform).rect.width;
        star1Image.anchoredPosition = StarMark(w, oneStarScore, threeStarsScore);
        star2Image.anchoredPosition = StarMark(w, twoStarsScore, threeStarsScore);
        KeepMarksApart(w);
        star1GainedImage.SetActive(false);
        star2GainedImage.SetActive(false);
        star3GainedImage.SetActive(false);
        ShowScore();

        anchors = GetComponentsInChildren<CanvasWorldAnchor>(true).ToArray();
        BindSuperpower(root, superpowersCounter, heroID, superpowerButtonCallback, superpowerReadyCallback);
        BindHero(root);

        canvas = gameObject.GetComponent<Canvas>();
        group ??= gameObject.GetComponent<CanvasGroup>();
        heroBackground = Need(root, HERO_BACKGROUND);
        heroBackgroundCanvas = heroBackground.GetComponent<Canvas>();
        heroBackgroundButton = heroBackground.GetComponent<Button>();
        if (heroBackgroundButton is not null) heroBackgroundButton.interactable = false;
        init = true;
    }

    /// <summary>The tablet and notch adjustments of the template, before its children are read.</summary>
    protected virtual void ApplyLayout() { }

    public const string MOVES_PANEL = "main_panel/moves_panel";

    /// <summary>The two side panels, laid out for tablets when the layout asks: the main panel scaled, the panels raised.</summary>
    protected (RectTransform left, RectTransform right) SidePanels(string rightPanel, string rightTitle)
    {
        var left = (RectTransform)Need(transform, MOVES_PANEL).transform;
        var right = (RectTransform)Need(transform, rightPanel).transform;
        if (!GameParams.TABLET_LAYOUT) return (left, right);
        var main = (RectTransform)transform.Find("main_panel")!;
        main.localScale = new Vector3(0.71f, 0.71f, 1f);
        // Our bar spans the tablet's 1536 units (it stretches over the canvas's 1080), which the scale
        // brings to the screen's width, and
        // its panels stand by their middles on it, so the tablet's heights keep them inside the bar.
        main.sizeDelta = new Vector2(HudTemplates.TABLET_BAR_WIDTH - ScreenInfo.ReferenceWidth, main.sizeDelta.Y);
        left.pivot = new Vector2(left.pivot.X, 0.5f);
        right.pivot = new Vector2(right.pivot.X, 0.5f);
        left.anchoredPosition = new Vector2(40, 210);
        right.anchoredPosition = new Vector2(-40, 210);
        if (transform.Find(MOVES_PANEL + "/root") is RectTransform l) l.offsetMin = Vector2.Zero;
        if (transform.Find(rightPanel + "/root") is RectTransform r) r.offsetMax = Vector2.Zero;
        SetHorizontalOffsets(MOVES_PANEL + "/root/moves_title", 36, -72);
        SetHorizontalOffsets(rightPanel + "/root/" + rightTitle, 72, -36);
        return (left, right);
    }

    private void SetHorizontalOffsets(string path, float left, float right)
    {
        if (transform.Find(path) is not RectTransform rt) return;
        rt.offsetMin = new Vector2(left, rt.offsetMin.Y);
        rt.offsetMax = new Vector2(right, rt.offsetMax.Y);
    }

    /// <summary>A threshold as the level data asks: the single-precision product, truncated toward zero.</summary>
    public static long StarThreshold(long oneStarScore, float factor) => (long)((float)oneStarScore * factor);

    /// <summary>Where a star mark sits on a bar of width <paramref name="w"/>: along it by its share, raised by eight units per share.</summary>
    public static Vector2 StarMark(float w, long score, long threeStarsScore)
    {
        float share = (float)score / threeStarsScore;
        return new Vector2(w * score / threeStarsScore, STAR_MARK_RISE * share);
    }

    /// <summary>
    /// Thresholds closer than a mark's width would stack the marks: star 2 keeps a mark's width and a
    /// gap left of star 3 at the bar's end, and star 1 as much left of star 2. The stars still light at their thresholds.
    /// </summary>
    private void KeepMarksApart(float w)
    {
        if (star1Image is null || star2Image is null || star3Image is null) return;
        float third = w * (star3Image.anchorMin.X - star2Image.anchorMin.X) + star3Image.anchoredPosition.X;
        var two = star2Image.anchoredPosition;
        star2Image.anchoredPosition = two with { X = Math.Min(two.X, third - (star3Image.rect.width + star2Image.rect.width) / 2f - STAR_MARK_GAP) };
        var one = star1Image.anchoredPosition;
        star1Image.anchoredPosition = one with { X = Math.Min(one.X, star2Image.anchoredPosition.X - (star2Image.rect.width + star1Image.rect.width) / 2f - STAR_MARK_GAP) };
    }

    private void BindSuperpower(Transform root, int cost, int heroID, Action? buttonCallback, Action? readyCallback)
    {
        maxSuperPowersCount = superpowersCounter = cost;
        superpowerCountdown = cost;
        visibleSuperpowersCount = cost;
        this.heroID = heroID;
        superpowerButtonCallback = buttonCallback;
        superpowerReadyCallback = readyCallback;

        superpowersBarImage = Need<Image>(root, SUPERPOWER_BAR);
        updateSuperpowersBar(0f);
        superpowerButton = Need(root, SUPERPOWER_BUTTON);
        superpowerButtonButton = superpowerButton.GetComponent<Button>();
        counterObject = Need(root, SUPERPOWER_BUTTON + "/counter");
        counterText = counterObject.GetComponent<Text>();
        iconObject = Need(root, SUPERPOWER_BUTTON + "/icon");
        counterObject.SetActive(true);
        if (counterText is not null) counterText.text = cost.ToString(CultureInfo.InvariantCulture);
        iconObject.SetActive(false);
        var face = superpowerButton.GetComponent<Image>();
        if (face is not null && heroID < superpowerButtonSprites.Count) face.sprite = UiBuilder.Art(world, superpowerButtonSprites[heroID]);
        var icon = iconObject.GetComponent<Image>();
        if (icon is not null && heroID < superpowerIconSprites.Count) icon.sprite = UiBuilder.Art(world, superpowerIconSprites[heroID]);

        var colour = HeroColor(heroID);
        superpowersBarImage.color = colour;
        BindSuperpowerEffects(root, colour);
    }

    /// <summary>The hero's colour (white for Mary).</summary>
    public static Color HeroColor(int heroId) => heroId >= 0 && heroId < HERO_COLORS.Length ? Color.FromHex(HERO_COLORS[heroId]) : Color.white;

    /// <summary>The ready effect and the layout's background effect; the seven renderers in their fixed order.</summary>
    private void BindSuperpowerEffects(Transform root, Color colour)
    {
        superpowerReadyParticles = EffectNode(root, READY_EFFECT);
        string phone = "main_panel/superhero/play_super", tablet = "main_panel/superhero/play_super_tablet";
        // The other layout's placeholder is switched off, and its effect with it.
        root.Find(GameParams.TABLET_LAYOUT ? phone : tablet)?.gameObject.SetActive(false);
        root.Find(GameParams.TABLET_LAYOUT ? tablet : phone)?.gameObject.SetActive(true);
        var background = EffectNode(root, GameParams.TABLET_LAYOUT ? tablet : phone);
        superpowerBackgroundParticles = background;
        var ready = superpowerReadyParticles?.transform;
        var bg = background?.transform;
        var perHero = bg is { childCount: > 0 } && heroID < bg.GetChild(0).childCount ? bg.GetChild(0).GetChild(heroID) : null;
        if (bg is { childCount: > 0 })
            for (int i = 0; i < bg.GetChild(0).childCount; i++) bg.GetChild(0).GetChild(i).gameObject.SetActive(i == heroID);
        var back3 = bg is { childCount: > 3 } ? bg.GetChild(3) : null;
        superPowerRenderers[0] = Particles(ready);
        superPowerRenderers[1] = Particles(ready is { childCount: > 0 } ? ready.GetChild(0) : null);
        superPowerRenderers[2] = Particles(bg is { childCount: > 0 } ? bg.GetChild(0) : null);
        superPowerRenderers[3] = Particles(perHero);
        superPowerRenderers[4] = Particles(bg is { childCount: > 1 } ? bg.GetChild(1) : null);
        superPowerRenderers[5] = Particles(back3);
        superPowerRenderers[6] = Particles(back3 is { childCount: > 0 } ? back3.GetChild(0) : null);
        if (superPowerRenderers[5] is { } tinted) tinted.main.startColor = colour;
        foreach (var r in superPowerRenderers) if (r is not null) r.emission.rateOverTime = 0f;
    }

    /// <summary>An effect of the hero corner: the world node the template's placeholder keeps in place.</summary>
    private static GameObject? EffectNode(Transform root, string path)
        => root.Find(path)?.gameObject.GetComponent<CanvasWorldAnchor>()?.node?.gameObject;

    private static ParticleSystem? Particles(Transform? t) => t?.gameObject.GetComponent<ParticleSystem>();

    /// <summary>The hero's figure into the bar's figure, held on the first frame of its entry.</summary>
    private void BindHero(Transform root)
    {
        var holder = Need(root, HERO_FIGURE);
        var anchor = holder.GetComponent<CanvasWorldAnchor>();
        superheroSG = anchor?.node?.gameObject.GetComponent<FigurePlayer>() ?? throw new InvalidOperationException("the top bar has no hero figure");
        superheroSG.Initialize(HeroAnim.FigureOf(heroID));
        heroTransform = superheroSG.transform;
        heroAnim = gameObject.GetComponent<HeroAnim>() ?? gameObject.AddComponent<HeroAnim>();
        heroAnim.InitHidden(superheroSG, heroID);
    }

    // ---- moves -----------------------------------------------------------------------------------

    private void ShowMoves()
    {
        if (movesText is not null) movesText.text = movesLeft.ToString(CultureInfo.InvariantCulture);
    }

    public void moveUsed()
    {
        movesLeft = Math.Max(0, movesLeft - 1);
        ShowMoves();
        if (movesLeft <= 5) heroAnim?.beganFewMoves();
        destroyedPiecesCount = 0;
        destroyedPiecesAnimPlayed = false;
    }

    public void MoveConverted()
    {
        movesLeft = Math.Max(0, movesLeft - 1);
        ShowMoves();
    }

    public void MovesAdded(int moves)
    {
        movesLeft += moves;
        ShowMoves();
        if (moves > 1) heroAnim?.levelContinue();
    }

    /// <summary>The left panel over the board for a moves-adding superpower; where its effect flies.</summary>
    public Vector3 MovementsSuperpower()
    {
        var panel = transform.Find("main_panel/moves_panel")?.gameObject.GetComponent<Canvas>();
        if (panel is not null)
        {
            panel.overrideSorting = true;
            panel.sortingOrder = 4;
        }
        if (movesText is not null) movesLabelPosition = WorldPointOf(movesText.transform);
        return movesLabelPosition;
    }

    public void MovementsSuperpowerFinished()
    {
        var panel = transform.Find("main_panel/moves_panel")?.gameObject.GetComponent<Canvas>();
        if (panel is not null) panel.overrideSorting = false;
    }

    /// <summary>The moves label over everything while spare moves turn into powers.</summary>
    public void MovesLabelOverrideSorting(bool active)
    {
        var label = movesText?.gameObject.GetComponent<Canvas>();
        if (label is not null) label.overrideSorting = active;
    }

    // ---- score -----------------------------------------------------------------------------------

    /// <summary>Seconds the shown score takes to arrive after the latest points.</summary>
    protected virtual float ScoreCatchUp => scoreNormalizer;

    /// <summary>How many times the last catch-up speed the bar drains at after the superpower.</summary>
    protected virtual float DrainSpeedFactor => 3f;

    /// <summary>
    /// The battle bar counts each charge and refreshes the button at once (the ready state begins with
    /// the charging piece), and calls the ready callback from that refresh.
    /// </summary>
    protected virtual bool ChargesAtOnce => false;

    /// <summary>Points earned: the shown score now arrives <see cref="ScoreCatchUp"/> seconds after this latest addition.</summary>
    public void addScore(long points)
    {
        currScore += points;
        pointsPerSeconds = (currScore - visibleScore) / ScoreCatchUp;
    }

    private void ShowScore()
    {
        int shown = (int)visibleScore;
        if (scoreText is not null && shown != scoreShown)
        {
            scoreShown = shown;
            scoreText.text = shown.ToString(CultureInfo.InvariantCulture);
        }
        if (starsBarImage is not null && threeStarsScore > 0) starsBarImage.fillAmount = visibleScore / threeStarsScore;
    }

    private void UpdateScore(float dt)
    {
        if (visibleScore >= currScore) return;
        float left = currScore - visibleScore;
        float step = pointsPerSeconds * dt;
        // Within a hundredth of a point the sum of the frame steps counts as arrived.
        visibleScore = step >= left - 0.01f ? currScore : visibleScore + step;
        LightStar(1, oneStarScore, ref star1Gained, star1GainedImage);
        LightStar(2, twoStarsScore, ref star2Gained, star2GainedImage);
        LightStar(3, threeStarsScore, ref star3Gained, star3GainedImage);
        ShowScore();
    }

    private void LightStar(int k, long threshold, ref bool gained, GameObject? mark)
    {
        if (gained || visibleScore < threshold) return;
        GameScreenAudioManager.instance?.starAchieved();
        mark?.SetActive(true);
        gained = true;
        starLit?.Invoke(k);
    }

    // ---- superpower --------------------------------------------------------------------------------

    public void SetHeroPowerParticle(string? particle, string? puff)
    {
        heroPowerParticle = particle;
        heroPowerPuffParticle = puff;
    }

    /// <summary>The bar's fill for a share of the charge; the share is not clamped.</summary>
    public void updateSuperpowersBar(float percent)
    {
        if (superpowersBarImage is not null) superpowersBarImage.fillAmount = superpower_bar_min + (superpower_bar_max - superpower_bar_min) * percent;
    }

    /// <summary>A destroyed normal piece: a piece of the hero's colour (any colour for Mary) flies a soul to the button and charges.</summary>
    public void superPowerUpdate(int normalPieceId, Vector3 pos)
    {
        if (!(heroID == HeroAnim.MARY || normalPieceId == heroID) || superPowerDeactivated || superpowerReady) return;
        bool flying = FlySoul(pos);
        if (ChargesAtOnce)
        {
            ChargeOne();
            updateSuperpowersButton();
            return;
        }
        addSuperPowerLife(true);
        // Without its soul the charge still counts; the button catches up at once.
        if (!flying) updateSuperpowersButton();
    }

    private bool FlySoul(Vector3 from)
    {
        var templates = world.Templates;
        if (heroPowerParticle is null || heroPowerPuffParticle is null || !templates.Has(heroPowerParticle) || !templates.Has(heroPowerPuffParticle))
        {
            if (!soulTemplatesWarned) world.Log.Warning("top bar: no superpower soul templates set; charges show without souls");
            soulTemplatesWarned = true;
            return false;
        }
        var soul = templates.Instantiate(heroPowerParticle, null);
        soul.transform.position = new Vector3(from.X, from.Y, soul.transform.position.Z);
        Tint(soul);
        GameScreenAudioManager.instance?.objectiveSoulBegin();
        var to = superpowerButtonPostion;
        float sway = BoardCosmetics.Of(world).Range(to.X - SOUL_SWAY, to.X + SOUL_SWAY);
        var t = soul.transform;
        soulsInFlight++;
        DOTween.Sequence().SetTarget(t)
            .Append(t.DOMoveX(sway, SOUL_FLIGHT_TIME / 2f))
            .Append(t.DOMoveX(to.X, SOUL_FLIGHT_TIME / 2f));
        t.DOMoveY(to.Y, SOUL_FLIGHT_TIME).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            soulsInFlight--;
            if (IsDestroyed) return;
            var puff = world.Templates.Instantiate(heroPowerPuffParticle!, null);
            puff.transform.position = new Vector3(to.X, to.Y, puff.transform.position.Z);
            Tint(puff);
            world.Scheduler.Delay(PUFF_LIFE, () => { if (puff) Destroy(puff); }, this);
            GameScreenAudioManager.instance?.superpowerSoulEnd();
            Destroy(soul);
            updateSuperpowersButton();
        });
        return true;
    }

    /// <summary>A soul or its puff in the hero's colour, over the board and the bars.</summary>
    private void Tint(GameObject effect)
    {
        var colour = HeroColor(heroID);
        foreach (var r in effect.GetComponentsInChildren<Renderer>(true))
        {
            r.sortingOrder = SOUL_SORTING_ORDER;
            if (r is SpriteRenderer s) s.color = colour;
            else if (r is ParticleSystem p) p.main.startColor = colour;
        }
    }

    /// <summary>One charge: the bar reaches the new count in half a second; the ready callback fires when the countdown reaches zero.</summary>
    public void addSuperPowerLife(bool fromPieces)
    {
        ChargeOne();
        if (!fromPieces || ChargesAtOnce) updateSuperpowersButton();
        if (superpowerCountdown == 0 && !ChargesAtOnce) superpowerReadyCallback?.Invoke();
    }

    private void ChargeOne()
    {
        superpowerCountdown -= 1;
        superpowersPointPerSecond = (visibleSuperpowersCount - superpowerCountdown) / superpowersNormalizer;
    }

    /// <summary>The button follows the countdown: reset and counting, or ready.</summary>
    public void updateSuperpowersButton()
    {
        if (!init || superPowerDeactivated) return;
        if (superpowerCountdown == maxSuperPowersCount)
        {
            resetSuperpowerBar = true;
            superpowerReady = false;
            foreach (var r in superPowerRenderers) if (r is not null) r.emission.rateOverTime = 0f;
            SetButtonsInteractable(false);
            world.Scheduler.Delay(COUNTER_BACK_DELAY, () =>
            {
                if (superPowerDeactivated || superpowerReady) return;
                counterObject?.SetActive(true);
                if (counterText is not null) counterText.text = Math.Max(0, superpowerCountdown).ToString(CultureInfo.InvariantCulture);
                iconObject?.SetActive(false);
            }, this);
            UpdateSortingOrder(currentSortingOrder);
        }
        if (!superpowerReady && counterText is not null) counterText.text = Math.Max(0, superpowerCountdown).ToString(CultureInfo.InvariantCulture);
        if (superpowerCountdown <= 0 && !superpowerReady)
        {
            superpowerReady = true;
            if (ChargesAtOnce) superpowerReadyCallback?.Invoke();
            SetEmission(0, 10f);
            SetEmission(1, 50f);
            SetEmission(2, 2f);
            SetEmission(3, 2f);
            SetEmission(4, 2f);
            SetEmission(5, 2f);
            SetEmission(6, 30f);
            SetButtonsInteractable(true);
            counterObject?.SetActive(false);
            iconObject?.SetActive(true);
            heroAnim?.beginUltimate();
            UpdateSortingOrder(currentSortingOrder);
        }
    }

    private void SetEmission(int renderer, float rate)
    {
        if (superPowerRenderers[renderer] is { } ps) ps.emission.rateOverTime = rate;
    }

    private void SetButtonsInteractable(bool on)
    {
        if (superpowerButtonButton is not null) superpowerButtonButton.interactable = on;
        if (heroBackgroundButton is not null) heroBackgroundButton.interactable = on;
    }

    public void DeactivateSuperPower()
    {
        superPowerDeactivated = true;
        counterObject?.SetActive(false);
        iconObject?.SetActive(true);
        SetButtonsInteractable(false);
    }

    /// <summary>The intro is over: the button shows the cost (a second later) and the hero enters.</summary>
    public void InitHero()
    {
        updateSuperpowersButton();
        if (superheroSG is not null) heroAnim?.Init(superheroSG, heroID);
    }

    /// <summary>The ready button (and the hero background with it) pressed.</summary>
    public void superpowerButtonPressed()
    {
        if (!superpowerReady || superPowerDeactivated) return;
        superpowerButtonCallback?.Invoke();
    }

    /// <summary>The superpower fires: the countdown goes back to the full cost and the bar drains; the hero leaves.</summary>
    public void superPowerBegin()
    {
        superpowerCountdown = maxSuperPowersCount;
        updateSuperpowersButton();
        heroAnim?.endUltimate();
        heroAnim?.sceneOut();
    }

    public void superpowerEnded() => heroAnim?.sceneIn();

    public void batteryUsed() => heroAnim?.batteryUsed();

    public void levelComplete()
    {
        superPowerDeactivated = true;
        heroAnim?.levelComplete();
    }

    public void levelFailed() => heroAnim?.levelFailed();

    private void UpdateSuperpowerBar(float dt)
    {
        if (visibleSuperpowersCount > superpowerCountdown)
        {
            visibleSuperpowersCount = Math.Max(superpowerCountdown, visibleSuperpowersCount - superpowersPointPerSecond * dt);
            updateSuperpowersBar(1f - visibleSuperpowersCount / superpowersCounter);
        }
        if (resetSuperpowerBar)
        {
            visibleSuperpowersCount += superpowersPointPerSecond * dt * DrainSpeedFactor;
            if (visibleSuperpowersCount >= superpowerCountdown || superpowersPointPerSecond <= 0f)
            {
                visibleSuperpowersCount = superpowerCountdown;
                resetSuperpowerBar = false;
            }
            updateSuperpowersBar(1f - visibleSuperpowersCount / superpowersCounter);
        }
    }

    // ---- sorting, input, slides ---------------------------------------------------------------------

    public void UpdateSortingOrder(int sorting)
    {
        if (!init || TUTORIAL_ACTIVE || canvas is null) return;
        canvas.sortingOrder = sorting;
        currentSortingOrder = sorting;
        ApplySorting(sorting);
    }

    private void ApplySorting(int sorting)
    {
        if (heroBackgroundCanvas is not null) heroBackgroundCanvas.sortingOrder = sorting - 1;
        RefreshAnchors();
        if (!superpowerReady) return;
        SetRendererOrder(0, sorting);
        SetRendererOrder(1, sorting);
        SetRendererOrder(5, sorting);
        SetRendererOrder(2, sorting + 1);
        SetRendererOrder(3, sorting + 1);
        SetRendererOrder(4, sorting + 1);
        SetRendererOrder(6, sorting + 1);
    }

    protected void SetRendererOrder(int renderer, int order)
    {
        if (superPowerRenderers[renderer] is { } r) r.sortingOrder = order;
    }

    /// <summary>The hero figure and the corner's effects take their element's place and order again.</summary>
    protected void RefreshAnchors()
    {
        foreach (var a in anchors) if (a && a.isActiveAndEnabled) a.Place();
    }

    /// <summary>While the bar moves, the figure and the effects follow it every frame.</summary>
    protected void FollowMoves(bool on)
    {
        foreach (var a in anchors)
        {
            if (!a) continue;
            a.follow = on;
            if (!on && a.isActiveAndEnabled) a.Place();
        }
    }

    public void SetInteractable(bool interactable)
    {
        if (group is not null) group.interactable = interactable;
    }

    /// <summary>The main panel slides in from 450 units above in 1 s; the positions are taken once it has landed.</summary>
    public void EnterSlideTransition()
    {
        if (mainPanel is null) return;
        transitionActive = true;
        mainPanel.anchoredPosition = new Vector2(0, 450);
        FollowMoves(true);
        mainPanel.DOAnchorPos(Vector2.Zero, 1f).OnComplete(() =>
        {
            transitionActive = false;
            FollowMoves(false);
        });
    }

    public void ExitSlideTransition()
    {
        if (mainPanel is null) return;
        FollowMoves(true);
        mainPanel.DOAnchorPos(new Vector2(0, 450), 1f).OnComplete(() => FollowMoves(false));
    }

    // ---- per frame ----------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!init) return;
        if (!uiPositionsObtained && skippedFrame && !transitionActive)
        {
            CapturePositions();
            uiPositionsObtained = true;
        }
        skippedFrame = true;
        if (canvas is not null && canvas.sortingOrder != currentSortingOrder)
        {
            currentSortingOrder = canvas.sortingOrder;
            ApplySorting(currentSortingOrder);
        }
        float dt = world.Time.deltaTime;
        UpdateScore(dt);
        UpdateSuperpowerBar(dt);
    }

    /// <summary>Once laid out: where the souls, the battery and the spare moves fly to and from.</summary>
    protected virtual void CapturePositions()
    {
        if (superpowerButton is not null) superpowerButtonPostion = WorldPointOf(superpowerButton.transform);
        if (movesText is not null) movesLabelPosition = WorldPointOf(movesText.transform);
    }

    /// <summary>The board's world position under a point of this bar.</summary>
    protected Vector3 WorldPointOf(Transform uiElement)
    {
        var cam = Camera.MainOf(world);
        var p = uiElement.position;
        if (cam is null) return new Vector3(p.X, p.Y, 0);
        var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0));
        return new Vector3(w.X, w.Y, 0);
    }
}
