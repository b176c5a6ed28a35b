/*
 * Builds the gallery scene in code; Build is the entry and adds the camera, the art grid, the
 * figure with its particles, the UI and the music, in that order. Positions are given in logical
 * pixels on a screen 1080 wide, y up: ScreenToWorld turns them into world units at 100 pixels a
 * unit, while Place uses them directly as UI coordinates. ArtNames and GridLayout serve both the
 * drawn grid and GridCellOnScreen, so a reported cell matches the picture drawn there. Tweens,
 * particles and the button's listener carry on after Build has returned.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.Scenes;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Gallery;

/// <summary>
/// A test scene that puts the drawing pipeline under load and in view: every picture of the art
/// folder on a grid, a popup that fades and jumps in, a scrolling list of 200 items, a figure
/// playing a clip, a particle burst, fills and a button. Reached with <c>--scene GalleryScene</c>.
/// The button's presses show in "Gallery UI/Press Label"; the first one switches on
/// "Gallery UI/Pressed Marker". Back presses and typed characters show in "Gallery UI/Key Label".
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// The name under which GalleryProgram registers Build, so it is also the word that --scene
    /// must be given.
    /// </summary>
    public const string Name = "GalleryScene";

    /// <summary>
    /// Root object of the canvas; the label and marker paths in the class summary start with this
    /// name.
    /// </summary>
    public const string UiRoot = "Gallery UI";

    /// <summary>Centre of the button in logical screen pixels (y up).</summary>
    public static readonly Vector2 ButtonCentre = new(800, 150);

    /// <summary>
    /// Centred on ButtonCentre this covers x 620 to 980 and y 90 to 210, which leaves the press
    /// label above it and the key label below it clear.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(360, 120);

    /// <summary>
    /// The item count sets the length of the scrolled content: 200 rows of 76, 199 gaps of 8 and 12
    /// of padding come to 16804 pixels, seen through a viewport 756 high.
    /// </summary>
    public const int ListItems = 200;

    /// <summary>Where the figure plays and the particles burst, in logical screen pixels (y up).</summary>
    public static readonly Vector2 FigureCentre = new(700, 370);

    /// <summary>The band of the screen the grid fills, in logical pixels from the bottom.</summary>
    private const float GridTop = 1660, GridBottom = 830, GridWidth = 1080;

    /// <summary>
    /// Needs a current world, because the screen, the sprites and the audio are all reached through
    /// it. Everything is created from scratch on each call, including the press counter.
    /// </summary>
    public static void Build(Scene scene)
    {
        var world = World.Current;
        // Laid out on a phone's screen: a wider window letterboxes it.
        world.Screen.HoldPhoneWidth();
        // The tag marks this object as the main camera, so it has to be set for code that looks
        // the camera up that way.
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        // Half the view's height in world units at 100 pixels a unit: a height of 1920 gives 9.6.
        // ScreenToWorld divides by the same 100, so the two must change together. The height is
        // read after the phone width is held, and that order matters.
        camera.orthographicSize = world.Screen.height / 200f;
        camera.backgroundColor = Engine.Color.FromHex("#241a52");
        // Stands back from the plane z = 0, on which the grid, the figure and the burst are
        // placed.
        cameraObject.transform.position = new Vector3(0, 0, -10);

        BuildArtGrid(world, camera.orthographicSize);
        BuildFigureAndParticles(world, camera.orthographicSize);
        BuildUi(world);
        // Without an audio backend the call is skipped and the scene runs silently; the press and
        // popup sounds are guarded in the same way.
        world.GetService<IAudioBackend>()?.PlayMusic(MusicName, 0.5f);
    }

    public const string MusicName = "music/menu";

    /// <summary>Played when the button is pressed.</summary>
    public const string PressSound = "click";

    /// <summary>Played when the popup has jumped in.</summary>
    public const string PopupSound = "chime";

    // ---- world -----------------------------------------------------------------------------

    private static void BuildArtGrid(World world, float halfHeight)
    {
        var lib = SpriteLibrary.Of(world);
        var grid = new GameObject("Art Grid");
        var names = ArtNames(lib.artDirectory);
        // The logo is left out of the count because it sits above the grid and takes no cell.
        // GridCellOnScreen leaves it out too, and both must do so for their layouts to agree.
        var layout = GridLayout.For(names.Count(n => !IsLogo(n)));
        // The layout counts in pixels and the sprites in world units, so a cell of 270 pixels
        // becomes 2.7 units.
        float cell = layout.Cell / 100f;
        int i = 0;
        foreach (var name in names)
        {
            var go = new GameObject(name, grid.transform);
            var sr = go.AddComponent<SpriteRenderer>();
            var sprite = lib.Get(name);
            sr.sprite = sprite;
            if (IsLogo(name))
            {
                // Scales the logo to 9.6 units, or 960 of the 1080 pixels, whatever the picture's
                // own width; the same factor on both axes keeps its proportions.
                float k = 9.6f / sprite.bounds.X;
                // World y runs from -halfHeight to halfHeight, so this puts the centre 1.45 units,
                // or 145 pixels, below the top edge on any screen height.
                go.transform.localPosition = new Vector3(0, halfHeight - 1.45f, 0);
                go.transform.localScale = new Vector3(k, k, 1);
                // Leaves before i is advanced, so the pictures sorted after the logo close up and
                // no cell stays empty.
                continue;
            }
            // The index moves on only here, once for each picture that gets a cell, which makes it
            // the picture's rank among the names without the logo.
            go.transform.localPosition = new Vector3(ScreenToWorld(layout.Centre(i++), halfHeight), 0);
            // A sprite with a border is one meant for nine-slice drawing, so it is stretched to a
            // wide shape; the others keep their own proportions.
            if (sprite.border != Vector4.Zero)
            {
                // Drawn at a quarter of their pixel scale, so the borders keep their proportions in a small cell.
                sr.drawMode = SpriteDrawMode.Sliced;
                // The factor 4 cancels the scale of 0.25 below: in a cell of 2.7 units the picture
                // ends up 2.48 by 1.67 units, with borders a quarter of their usual thickness.
                sr.size = new Vector2(cell * 0.92f, cell * 0.62f) * 4;
                go.transform.localScale = new Vector3(0.25f, 0.25f, 1);
            }
            else
            {
                // The longer side is fitted to 88 % of the cell, so tall and wide pictures alike
                // stay inside it with a gap to their neighbours.
                float k = cell * 0.88f / MathF.Max(sprite.bounds.X, sprite.bounds.Y);
                go.transform.localScale = new Vector3(k, k, 1);
            }
        }
    }

    /// <summary>
    /// Exact and case-sensitive, in the form ArtNames returns: relative path, forward slashes, no
    /// extension.
    /// </summary>
    private static bool IsLogo(string name) => name == "logo/caprivolt";

    /// <summary>Square cells as large as fit every picture into the grid's band.</summary>
    private readonly record struct GridLayout(float Cell, int Columns)
    {
        /// <summary>
        /// Tries each column count and keeps the one with the largest cell. For 10 pictures, 3
        /// columns need 4 rows and give 207.5, 4 columns need 3 rows and give 270, and 5 columns
        /// give 216, so 4 columns win.
        /// </summary>
        public static GridLayout For(int count)
        {
            // A starting value that a real layout beats as soon as its cell is larger than one
            // pixel; it also keeps Columns at 1 or more, which Centre needs for its division.
            var best = new GridLayout(1, 1);
            for (int cols = 1; cols <= Math.Max(1, count); cols++)
            {
                // Division rounded up: 10 pictures in 4 columns take (10 + 3) / 4 = 3 rows. A
                // count of zero gives 0 rows, which the Max below turns into 1.
                int rows = (count + cols - 1) / cols;
                float cell = MathF.Min(GridWidth / cols, (GridTop - GridBottom) / Math.Max(1, rows));
                // Strictly greater, so on a tie the layout with fewer columns stays.
                if (cell > best.Cell) best = new GridLayout(cell, cols);
            }
            return best;
        }

        /// <summary>Centre of cell <paramref name="index"/> in logical pixels (y up).</summary>
        public Vector2 Centre(int index)
        {
            // Cells are filled left to right, then top to bottom; a short last row starts at the
            // left instead of being centred.
            int col = index % Columns, row = index / Columns;
            // The columns are centred on the screen and the rows hang from GridTop. With 4 columns
            // of 270, index 5 is column 1, row 1, and its centre is x = 540 - 0.5 × 270 = 405, y =
            // 1660 - 1.5 × 270 = 1255.
            return new Vector2(GridWidth / 2 + (col - (Columns - 1) / 2f) * Cell, GridTop - (row + 0.5f) * Cell);
        }
    }

    private static void BuildFigureAndParticles(World world, float halfHeight)
    {
        var figureObject = new GameObject("Figure");
        // The figure's origin lies 0.45 units, or 45 pixels, below FigureCentre, while the burst
        // starts exactly there.
        figureObject.transform.position = new Vector3(ScreenToWorld(FigureCentre, halfHeight) - new Vector2(0, 0.45f), 0);
        figureObject.transform.localScale = new Vector3(0.3f, 0.3f, 1);
        var figure = figureObject.AddComponent<FigurePlayer>();
        // Below the particles' order of 3, so the burst is drawn over the figure.
        figure.sortingOrder = 2;
        figure.Initialize("logo");
        // Asked for only after Initialize has loaded the figure; if it has no such clip, it is
        // left without an animation.
        if (figure.HasAnimation("intro")) figure.AnimationState?.SetAnimation(0, "intro", true);

        var burstObject = new GameObject("Burst");
        burstObject.transform.position = new Vector3(ScreenToWorld(FigureCentre, halfHeight), 0);
        var ps = burstObject.AddComponent<ParticleSystem>();
        ps.sortingOrder = 3;
        ps.sprite = SpriteLibrary.Of(world).Get("icons/star");
        // The automatic seed has to be off for the fixed one to count; the particles then get the
        // same random values on every run, which keeps pictures of the scene comparable.
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 11;
        ps.main.duration = 1.6f;
        ps.main.loop = true;
        // Shorter than the loop of 1.6 seconds, so one burst has died out before the next begins.
        ps.main.startLifetime = 1.1f;
        ps.main.startSpeed = 2.6f;
        ps.main.startSize = 0.32f;
        ps.main.startColor = new MinMaxGradient(Engine.Color.FromHex("#fff070"), Engine.Color.FromHex("#ff8a10"));
        ps.main.gravityModifier = 0.35f;
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 0.15f;
        // No steady stream: the only particles are the 36 released at time 0 of each loop.
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0f, 36));
    }

    /// <summary>
    /// The world's origin is the middle of the screen, so 540, half the width, maps to x = 0 and
    /// the bottom edge to -halfHeight. With a halfHeight of 9.6, FigureCentre (700, 370) becomes
    /// (1.6, -5.9).
    /// </summary>
    private static Vector2 ScreenToWorld(Vector2 screen, float halfHeight) =>
        new((screen.X - 540f) / 100f, screen.Y / 100f - halfHeight);

    // ---- UI --------------------------------------------------------------------------------

    private static void BuildUi(World world)
    {
        var lib = SpriteLibrary.Of(world);
        var root = GameObject.CreateUI(UiRoot);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 0;
        root.AddComponent<CanvasScaler>();
        // Lets the canvas take pointer hits, without which the button could not be pressed.
        root.AddComponent<GraphicRaycaster>();
        var rootRect = (RectTransform)root.transform;

        BuildList(lib, rootRect);
        BuildPopup(lib, rootRect);
        BuildFills(lib, rootRect);
        BuildButton(world, lib, rootRect);
    }

    /// <summary>A rect placed by its centre from the bottom-left of the screen.</summary>
    private static RectTransform Place(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        // With both anchors on the parent's corner the size is absolute and the position counts
        // from that corner. Callers that want another reference point pass a zero centre, then set
        // the anchors and the position themselves.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Stretches with the parent and keeps the given distance from each of its edges.
    /// </summary>
    private static RectTransform FillParent(string name, Transform parent, float inset = 0)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With stretched anchors sizeDelta is added to the parent's size, so it is negative and
        // counts both sides: an inset of 22 in the list's 480 by 800 leaves 436 by 756.
        rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    private static Image AddImage(RectTransform rt, Sprite sprite, bool sliced)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.type = sliced ? Image.Type.Sliced : Image.Type.Simple;
        // Decoration must not take pointer hits; BuildButton switches this back on for the one
        // image that has to.
        img.raycastTarget = false;
        return img;
    }

    private static Text AddText(RectTransform rt, string text, float size, string colour, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        t.alignment = align;
        t.color = Engine.Color.FromHex(colour);
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Nests the parts as a scroll list needs them: the view holds the frame, the viewport clips,
    /// and the content inside it grows with its rows and is moved by the ScrollRect.
    /// </summary>
    private static void BuildList(SpriteLibrary lib, RectTransform root)
    {
        var view = Place("List", root, new Vector2(270, 450), new Vector2(480, 800));
        AddImage(view, lib.Get("ui/panel"), sliced: true);
        var viewport = FillParent("Viewport", view, inset: 22);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", viewport);
        var crt = (RectTransform)content.transform;
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        // Anchored and pivoted at the top edge, so the content grows downwards when its height is
        // set and the first item stays at the top.
        crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = Vector2.Zero;
        crt.anchoredPosition = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8;
        layout.padding = new RectOffset(6, 6, 6, 6);
        layout.childForceExpandHeight = false;
        var fitter = content.AddComponent<ContentSizeFitter>();
        // The content starts with no height of its own; the fitter takes it from the layout
        // group's rows, and without it there would be nothing to scroll.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        string[] buttons = { "ui/button_blue", "ui/button_green", "ui/button_red", "ui/button_yellow" };
        string[] pieces = { "pieces/green", "pieces/yellow", "pieces/blue", "pieces/orange", "pieces/red", "pieces/purple" };
        for (int i = 0; i < ListItems; i++)
        {
            var item = GameObject.CreateUI($"Item {i + 1}", crt);
            var irt = (RectTransform)item.transform;
            irt.sizeDelta = new Vector2(0, 76);
            // The layout group does not force rows to expand, so this is what gives each one its
            // height.
            item.AddComponent<LayoutElement>().preferredHeight = 76;
            // Four backgrounds and six pieces are cycled separately, so the same pair comes back
            // every 12 items.
            AddImage(irt, lib.Get(buttons[i % buttons.Length]), sliced: true);
            var icon = Place("Icon", irt, Vector2.Zero, new Vector2(56, 56));
            // Measured from the middle of the row's left edge instead of the corner that Place
            // uses.
            icon.anchorMin = icon.anchorMax = new Vector2(0, 0.5f);
            icon.anchoredPosition = new Vector2(48, 3);
            AddImage(icon, lib.Get(pieces[i % pieces.Length]), sliced: false);
            var label = FillParent("Label", irt);
            // Moves only the left edge in: the icon ends at 48 + 28 = 76, so the text starts 16
            // pixels after it.
            label.offsetMin = new Vector2(92, 0);
            AddText(label, $"Item {(i + 1).ToString(CultureInfo.InvariantCulture)}", 34, "#ffffff", bold: true, TextAnchor.MiddleLeft);
        }

        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // The list keeps scrolling on its own, so clipping and the item texts are redrawn every frame.
        DOVirtual.Float(0f, 1f, 40f, v => scroll.verticalNormalizedPosition = 1f - v)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void BuildPopup(SpriteLibrary lib, RectTransform root)
    {
        var popup = Place("Popup", root, new Vector2(800, 700), new Vector2(470, 310));
        var group = popup.gameObject.AddComponent<CanvasGroup>();
        // Starts invisible; the fade acts on the group, so panel, title, stars and text fade
        // together through one value.
        group.alpha = 0;
        AddImage(popup, lib.Get("ui/panel"), sliced: true);
        var title = Place("Title", popup, Vector2.Zero, new Vector2(420, 70));
        title.anchorMin = title.anchorMax = new Vector2(0.5f, 1);
        title.anchoredPosition = new Vector2(0, -62);
        AddText(title, "Gallery", 50, "#3a1e9a", bold: true);
        for (int i = 0; i < 3; i++)
        {
            var star = Place($"Star {i + 1}", popup, Vector2.Zero, new Vector2(84, 84));
            star.anchorMin = star.anchorMax = new Vector2(0.5f, 0.5f);
            // The stars stand at x = -96, 0 and 96, the middle one 12 pixels higher than the
            // others.
            star.anchoredPosition = new Vector2((i - 1) * 96, i == 1 ? 6 : -6);
            AddImage(star, lib.Get("icons/star"), sliced: false);
        }
        var line = Place("Line", popup, Vector2.Zero, new Vector2(430, 60));
        line.anchorMin = line.anchorMax = new Vector2(0.5f, 0);
        line.anchoredPosition = new Vector2(0, 56);
        // Mixes bold and colour tags with accented letters, so a tag that is not parsed or a glyph
        // that is missing can be seen at once.
        AddText(line, "<b>Très</b> <color=#ff7800>bien</color>, Ñandú, Größe", 30, "#24106a");

        // Has to be zero before the tween is made, because DOScale runs from the scale the popup
        // has to 1.
        popup.localScale = Vector3.Zero;
        DOTween.To(() => group.alpha, a => group.alpha = a, 1f, 0.75f);
        // OutBack goes past full size and settles back, which gives the jump. The fade takes the
        // same 0.75 seconds, and the sound waits for the end of the scaling.
        popup.DOScale(1f, 0.75f).SetEase(Ease.OutBack)
            .OnComplete(() => World.Current.GetService<IAudioBackend>()?.PlaySound(PopupSound, 0.7f));
    }

    private static void BuildFills(SpriteLibrary lib, RectTransform root)
    {
        var bar = Place("Fill Bar", root, new Vector2(800, 505), new Vector2(440, 56));
        var back = AddImage(bar, lib.Get("ui/button_blue"), sliced: true);
        back.color = new Engine.Color(1, 1, 1, 0.35f);
        var fill = FillParent("Fill", bar);
        var img = AddImage(fill, lib.Get("ui/button_yellow"), sliced: false);
        // Replaces the simple type that AddImage has set; fillAmount only has an effect on a
        // filled image.
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 0;
        // Fills in 2.5 seconds and empties in the next 2.5, without end. The dial below restarts
        // instead, so it drops from full to empty every 3 seconds.
        DOTween.To(() => img.fillAmount, v => img.fillAmount = v, 1f, 2.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);

        var dial = Place("Radial", root, new Vector2(975, 360), new Vector2(150, 150));
        var coin = AddImage(dial, lib.Get("icons/coin"), sliced: false);
        coin.type = Image.Type.Filled;
        coin.fillMethod = Image.FillMethod.Radial360;
        coin.fillOrigin = (int)Image.Origin360.Top;
        coin.fillAmount = 0;
        DOTween.To(() => coin.fillAmount, v => coin.fillAmount = v, 1f, 3f).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
    }

    private static void BuildButton(World world, SpriteLibrary lib, RectTransform root)
    {
        var rt = Place("Press Button", root, ButtonCentre, ButtonSize);
        var img = AddImage(rt, lib.Get("ui/button_green"), sliced: true);
        // AddImage has switched hits off, and the button receives its presses through this image.
        img.raycastTarget = true;
        var button = rt.gameObject.AddComponent<Button>();
        var label = FillParent("Text", rt);
        label.anchoredPosition = new Vector2(0, 5);
        AddText(label, "PRESS", 52, "#ffffff", bold: true);

        var count = Place("Press Label", root, new Vector2(800, 262), new Vector2(420, 50));
        var countText = AddText(count, "pressed 0", 34, "#ffe36a", bold: true);
        var keys = Place("Key Label", root, new Vector2(800, 35), new Vector2(460, 40));
        root.gameObject.AddComponent<GalleryKeys>().Label = AddText(keys, GalleryKeys.Describe(0, ""), 26, "#c8baff");

        // Has no graphic: whether it is active is the whole signal, and once switched on it stays
        // on.
        var marker = GameObject.CreateUI("Pressed Marker", root);
        marker.SetActive(false);
        // Lives in the listener's closure, so the count starts at 0 for each scene built.
        int presses = 0;
        button.onClick.AddListener(() =>
        {
            presses++;
            world.GetService<IAudioBackend>()?.PlaySound(PressSound);
            countText.text = $"pressed {presses.ToString(CultureInfo.InvariantCulture)}";
            marker.SetActive(true);
            world.Log.Info($"gallery button pressed ({presses})");
        });
    }

    // ---- shared with the tests -------------------------------------------------------------

    /// <summary>
    /// Where the grid shows picture <paramref name="name"/>: the centre of its cell in logical screen
    /// pixels (y up) and the cell's size; null for the logo or an unknown name.
    /// </summary>
    public static (Vector2 Centre, float Size)? GridCellOnScreen(string artDirectory, string name)
    {
        // Filters before searching, so the index counts cells just as BuildArtGrid does. The
        // folder must be the one the sprite library reads, or the two layouts differ.
        var names = ArtNames(artDirectory).Where(n => !IsLogo(n)).ToList();
        int index = names.IndexOf(name);
        if (index < 0) return null;
        var layout = GridLayout.For(names.Count);
        return (layout.Centre(index), layout.Cell);
    }

    /// <summary>Sprite names of every SVG under the art folder, sorted.</summary>
    public static IReadOnlyList<string> ArtNames(string artDirectory)
    {
        // A missing folder gives an empty list, which leaves the grid empty instead of failing.
        if (!Directory.Exists(artDirectory)) return Array.Empty<string>();
        // The name is the path below the art folder without its extension and with forward slashes
        // on every system, so ui/panel.svg becomes ui/panel, the form passed to the sprite
        // library.
        var names = Directory.EnumerateFiles(artDirectory, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(artDirectory, f), null).Replace('\\', '/'))
            .ToList();
        // The file system promises no order, and a culture's sorting may differ between machines;
        // ordinal order gives each picture the same cell everywhere.
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
