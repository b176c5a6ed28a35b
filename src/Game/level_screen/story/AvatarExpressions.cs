/*
 * Finds a speaker's sprite for a dialogue line's expression id, taking the first entry in list
 * order whose enum value matches.
 */
using Caprivolt.Engine;

namespace Caprivolt.Game.LevelScreen;

/// <summary>A speaker's avatars by expression; an expression it lacks shows its first avatar.</summary>
public sealed class AvatarExpressions
{
    public List<AvatarSprites> expressions = new();

    public bool Contains(string? id)
    {
        var e = AvatarExpressionNames.ConvertToEnum(id);
        return expressions.Exists(x => x.expression == e);
    }

    public Sprite? this[string? id]
    {
        get
        {
            // A null or unknown id becomes unavailable, so an entry listed under that value
            // matches before the fallback.
            var e = AvatarExpressionNames.ConvertToEnum(id);
            foreach (var x in expressions)
                if (x.expression == e) return x.avatar;
            return expressions.Count > 0 ? expressions[0].avatar : null;
        }
    }
}
