/*
 * Start sets the cell size and launches the Frames coroutine, which shows a cell, waits, then
 * advances frameIndex until the last frame or, with loop set, wraps to the first. Update
 * separately writes tint and opacity to the renderer. Enabling again after Start rewinds to frame
 * 0 and replaces the coroutine, so two never advance frameIndex together.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Scheduling;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Core;

/// <summary>
/// A flip-book over a sprite sheet of <see cref="columns"/> × <see cref="rows"/> frames, read from the
/// top-left; shown on the object's sprite renderer (one is added when missing). Optionally loops,
/// holds the first frame of each run for <see cref="delay"/>, and fades in when enabled.
/// </summary>
public sealed class TextureSequence : BaseBehaviour
{
    [Serializable]
    public sealed class FrameDuration
    {
        public float duration;
    }

    public int columns = 2;
    public int rows = 2;
    public float duration = 1f;
    public float delay;

    /// <summary>The sheet (the material's texture).</summary>
    public Sprite? material;

    public bool customFrameDuration;
    public List<FrameDuration> frameDurations = new();
    public bool loop;
    public bool fade;
    public Color color = Color.white;

    /// <summary>The part of the sheet shown: scale and offset in texture units (origin bottom-left).</summary>
    public Vector2 textureScale { get; private set; } = Vector2.One;

    public Vector2 textureOffset { get; private set; }

    public int frameIndex { get; private set; }

    private SpriteRenderer? quad;
    private float framesPerSecond;
    private bool sequenceStarted;
    private bool hasStarted;
    private float alpha = 1f;
    private bool fadingOut;
    private Coroutine? frames;

    private int frameCount => Math.Max(1, columns * rows);

    protected override void Start()
    {
        // An even split: 2 × 2 frames over 1 s give 4 per second. A duration of zero or less
        // counts as 1 s here, which keeps the rate finite.
        framesPerSecond = frameCount / (duration > 0 ? duration : 1f);
        quad = GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>();
        quad.sortingOrder = 9;
        textureScale = new Vector2(1f / Math.Max(1, columns), 1f / Math.Max(1, rows));
        hasStarted = true;
        frames = StartCoroutine(Frames());
    }

    protected override void OnEnable()
    {
        if (fade)
        {
            alpha = 0f;
            fadingOut = false;
        }
        // Before Start there is no coroutine to stop and no frame rate to time by, so the first
        // run is left to Start.
        if (hasStarted)
        {
            frameIndex = 0;
            sequenceStarted = false;
            StopCoroutine(frames);
            frames = StartCoroutine(Frames());
        }
    }

    protected override void OnDisable()
    {
        if (!fade) return;
        fadingOut = true;
        alpha = 1f;
    }

    protected override void Update()
    {
        if (fade)
        {
            // Opacity moves by 2 per second, so a full fade takes 0.5 s.
            alpha = fadingOut ? Math.Max(0f, alpha - 2f * Time.deltaTime) : Math.Min(1f, alpha + 2f * Time.deltaTime);
        }
        if (quad is not null) quad.color = color.WithAlpha(fade ? alpha : color.a);
    }

    /// <summary>
    /// Shows from the next Update, and only with fade off, because the fade's alpha replaces the
    /// colour's own.
    /// </summary>
    public void setTextureAlpha(float a) => color = color.WithAlpha(a);

    private IEnumerator Frames()
    {
        while (true)
        {
            if (frameIndex >= frameCount)
            {
                if (!loop) yield break;
                frameIndex = 0;
                sequenceStarted = false;
            }
            Show(frameIndex);
            float wait;
            // The first match wins, so delay replaces the first frame's own time instead of adding
            // to it. Without a custom time the last frame gets what remains of duration: with 4
            // frames in 1 s, 1 - 3/4 = 0.25 s.
            if (delay > 0 && !sequenceStarted) wait = delay;
            else if (customFrameDuration && frameIndex < frameDurations.Count) wait = frameDurations[frameIndex].duration;
            else if (frameIndex == frameCount - 1) wait = Math.Max(0f, duration - frameIndex / framesPerSecond);
            else wait = 1f / framesPerSecond;
            sequenceStarted = true;
            yield return new WaitForSeconds(wait);
            // Leaving before the increment keeps the last frame on show and frameIndex within the
            // sheet.
            if (!loop && frameIndex == frameCount - 1) yield break;
            frameIndex++;
        }
    }

    private void Show(int index)
    {
        int column = index % columns;
        int row = index / columns;
        // Rows count from the top but the offset from the bottom: in a 2 × 2 sheet, index 1 is
        // column 1, row 0, giving (0.5, 0.5).
        textureOffset = new Vector2(column / (float)columns, 1f - (row + 1) / (float)rows);
        if (quad is null || material is null) return;
        var cell = new Vector2(material.size.X / columns, material.size.Y / rows);
        quad.sprite = new Sprite(material.name, cell, region: new Rect(column * cell.X, row * cell.Y, cell.X, cell.Y), pixelsPerUnit: material.pixelsPerUnit);
    }
}
