using Caprivolt.Engine;

namespace Caprivolt.Game.Menu;

/// <summary>The deep colour of each hero and villain, readable on the light panels (titles and names).</summary>
public static class CharacterColors
{
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>By hero id: Max, Zudi, Amanda, Noah, Mike, Zured, Mary.</summary>
    public static readonly Color[] Heroes =
    {
        Rgb(0, 104, 55), Rgb(168, 123, 22), Rgb(5, 65, 191), Rgb(158, 33, 4), Rgb(158, 33, 4), Rgb(67, 7, 119), Rgb(102, 102, 102),
    };

    /// <summary>By villain id: Adam Ite, Don Aldo, Claire Queen, Bad Bob, Ray Fartmer, Nasty Chef, Maga, Hayley Pnosis, Sir Charles.</summary>
    public static readonly Color[] Villains =
    {
        Rgb(4, 150, 136), Rgb(91, 84, 86), Rgb(155, 5, 127), Rgb(99, 19, 18), Rgb(70, 132, 78), Rgb(115, 49, 23), Rgb(204, 132, 227), Rgb(132, 16, 47), Rgb(154, 79, 41),
    };
}
