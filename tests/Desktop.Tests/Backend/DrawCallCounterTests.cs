/*
 * Checks the area that DrawCallCounter adds up for quads, with and without a scissor. The counter
 * is static, so its scissor and totals outlive a call; the Fill helper therefore resets both
 * before it runs a case's drawing and returns the total. The theory picks its drawing by the
 * case's name, and the last test checks the reset itself.
 */
using System.Numerics;
using Caprivolt.Engine.RaylibBackend.Drawing;

namespace Caprivolt.Desktop.Tests.Backend;

/// <summary>The fill a frame's quads make: their areas, cut to the scissor of their time.</summary>
public class DrawCallCounterTests
{
    /// <summary>
    /// Runs the drawing in a fresh frame with no scissor. The scissor is cleared again afterwards,
    /// because a case may leave one set and it would cut the next caller's quads.
    /// </summary>
    private static double Fill(Action draw)
    {
        DrawCallCounter.Scissor(null);
        DrawCallCounter.BeginFrame();
        draw();
        DrawCallCounter.Scissor(null);
        return DrawCallCounter.Pixels;
    }

    private static void Rect(float x, float y, float w, float h) =>
        DrawCallCounter.Fill(new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y));

    public static TheoryData<string, double> Cases => new()
    {
        { "one quad", 100 * 50 },
        { "a triangle", 100 * 50 / 2.0 },
        { "a rotated square", 2 * 10 * 10 },
        { "half inside the scissor", 100 * 25 },
        { "outside the scissor", 0 },
        { "two quads, one cut", 100 * 50 + 10 * 10 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Counts_the_pixels_inside_the_scissor(string shape, double pixels)
    {
        double got = Fill(() =>
        {
            switch (shape)
            {
                case "one quad": Rect(10, 10, 100, 50); break;
                // The last two corners coincide, so the quad collapses to half of a 100 by 50 box:
                // 2500.
                case "a triangle": DrawCallCounter.Fill(new(0, 0), new(0, 50), new(100, 50), new(100, 50)); break;
                case "a rotated square":
                    // A square of side √200 stood on a corner, wound the other way round.
                    DrawCallCounter.Fill(new(10, 0), new(20, 10), new(10, 20), new(0, 10)); break;
                case "half inside the scissor":
                    // The quad spans y 10 to 60 and the scissor ends at 35, which leaves 25 rows
                    // of 100.
                    DrawCallCounter.Scissor((0, 0, 200, 35));
                    Rect(10, 10, 100, 50); break;
                case "outside the scissor":
                    DrawCallCounter.Scissor((300, 300, 10, 10));
                    Rect(10, 10, 100, 50); break;
                case "two quads, one cut":
                    Rect(10, 10, 100, 50);
                    // Set after the first quad, so that one keeps its full 5000; the next spans 5
                    // to 25 and is cut at 15, adding 10 by 10.
                    DrawCallCounter.Scissor((0, 0, 15, 15));
                    Rect(5, 5, 20, 20); break;
            }
        });
        Assert.Equal(pixels, got, 3);
    }

    [Fact]
    public void A_new_frame_starts_from_nothing()
    {
        // Puts something in the counter first, so the zeros below can only come from BeginFrame.
        Fill(() => Rect(0, 0, 10, 10));
        DrawCallCounter.BeginFrame();
        Assert.Equal(0, DrawCallCounter.Pixels);
        Assert.Equal(0, DrawCallCounter.Count);
    }
}
