using Caprivolt.Engine;

namespace Caprivolt.Game.LevelScreen;

/// <summary>One avatar of a speaker and the expression it shows.</summary>
public sealed class AvatarSprites
{
    public AvatarExpression expression;
    public Sprite? avatar;
}
